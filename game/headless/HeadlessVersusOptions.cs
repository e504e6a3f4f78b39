using Spherefront.Engine;

namespace Game.Headless;

/// <summary>How a headless versus player plays: its name, the bot on its side, limits, and a hook for tests.</summary>
public sealed class HeadlessVersusOptions
{
    public string Name { get; init; } = "HEADLESS";
    public bool PlayWithBot { get; init; } = true;
    public bool ConsoleLog { get; init; }
    /// <summary>Information lines in the log too (the log file in <see cref="DataDirectory"/>), not only warnings.</summary>
    public bool InfoLog { get; init; }
    /// <summary>Where the replay goes; null keeps nothing on disk.</summary>
    public string? DataDirectory { get; init; }
    public int TickLimit { get; init; } = 15 * 60 * 60;
    public TimeSpan WallClockLimit { get; init; } = TimeSpan.FromMinutes(10);
    /// <summary>Runs after every frame before the battle is up (a device slow to start it, for tests).</summary>
    public Action<EngineRuntime>? EachLobbyFrame { get; init; }
    /// <summary>Runs after every frame of the battle (scripted commands, injected faults).</summary>
    public Action<HeadlessVersusFrame>? EachFrame { get; init; }
    /// <summary>True closes the game there and then, mid-battle, without leaving the room (a closed window, for tests).</summary>
    public Func<HeadlessVersusFrame, bool>? CloseWhen { get; init; }
}
