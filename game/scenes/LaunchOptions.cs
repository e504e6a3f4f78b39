namespace Game;

/// <summary>
/// What the command line asked of the game, handed over at start-up as a runtime service
/// (<c>runtime.GetService&lt;LaunchOptions&gt;()</c>). Engine-level settings (window, seed, safe area,
/// data folder) travel in the engine's own options.
/// </summary>
public sealed record LaunchOptions
{
    public BotSides Bots { get; init; } = BotSides.Enemy;
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public bool DebugMenu { get; init; }
    /// <summary>Room service to use; null means the embedded one.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>Stress test size, or null for a normal game.</summary>
    public int? Stress { get; init; }
    /// <summary>The level the command line asked for (this run only), or null for the stored one.</summary>
    public Difficulty? Difficulty { get; init; }
    /// <summary>Scene the command line asked for, or null for the normal start.</summary>
    public string? Scene { get; init; }
}
