namespace Game;

/// <summary>The command line asked to play a replay instead of a battle.</summary>
public sealed record ReplayRequest(string Path);
