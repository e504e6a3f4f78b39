namespace Spherefront.Engine.Motion;

/// <summary>One animated property of a clip: the object's path below the player ("" for the player's own object), the property and its curve.</summary>
public sealed record ClipTrack(string Path, ClipProperty Property, AnimationCurve Curve);
