namespace Game.Headless;

/// <summary>One side of a headless battle: its player's name and what it made over the battle.</summary>
public sealed record HeadlessSideReport(int TeamId, string Name, int Buildings, int Units);
