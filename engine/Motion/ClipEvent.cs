namespace Spherefront.Engine.Motion;

/// <summary>A callback at a time of a clip; it gets the player that plays the clip.</summary>
public sealed record ClipEvent(float Time, Action<ClipPlayer> Callback);
