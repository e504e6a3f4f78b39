namespace Game.Simulation;

/// <summary>
/// A saved versus battle: enough to play it again (seed, configuration, commands) and what it came to, so a
/// replay can show it ends the same way. <see cref="Side"/> is the side of the device that saved it.
/// </summary>
public sealed record BattleReplay(
    int Seed,
    string ConfigFingerprint,
    int Side,
    IReadOnlyList<string> SideNames,
    IReadOnlyList<TimedCommand> Commands,
    int Ticks,
    string? ResultLine,
    string Fingerprint);
