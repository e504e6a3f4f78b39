namespace Game.Simulation;

/// <summary>How hard the bot plays. Normal is the battle configuration exactly as shipped.</summary>
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
