/*
 * Plays a recorded battle through HeadlessBattle.Run with its recorded seed and no bots, prints
 * the report and compares the fingerprint with the recorded one. The exit code carries that
 * comparison, not whether a side won.
 */
using Spherefront.Engine;

namespace Game.Headless;

/// <summary>A saved versus battle played again without a window: its result from the saving side and its fingerprint.</summary>
public static class HeadlessReplay
{
    public const int EXIT_DIFFERS = 6;

    public static int RunAndReport(string path, TextWriter output)
    {
        BattleReplay replay;
        try
        {
            replay = BattleReplayFile.Read(path);
        }
        catch (InvalidDataException e)
        {
            output.WriteLine($"the replay cannot be played: {e.Message}");
            return HeadlessBattle.EXIT_CONFIG_UNUSABLE;
        }
        output.WriteLine($"replay: {path}, seed {replay.Seed}, {replay.Commands.Count} commands, {replay.SideNames[0]} vs {replay.SideNames[1]}");
        // The limit is the recorded length plus a minute: 7200 ticks give 120 + 60 = 180 simulated
        // seconds. The path travels as a ReplayRequest service, set before the battle scene is
        // loaded.
        var result = HeadlessBattle.Run(replay.Seed, BotSides.None,
            timeLimitSeconds: replay.Ticks / 60.0 + 60,
            prepare: runtime => runtime.SetService(new ReplayRequest(path)));
        foreach (var line in result.Lines())
        {
            output.WriteLine(line);
        }
        bool same = result.Fingerprint == replay.Fingerprint;
        output.WriteLine(same
            ? $"the battle's fingerprint: {replay.Fingerprint} (the same)"
            : $"the battle's fingerprint: {replay.Fingerprint} (DIFFERENT)");
        return same ? HeadlessBattle.EXIT_OK : EXIT_DIFFERS;
    }
}
