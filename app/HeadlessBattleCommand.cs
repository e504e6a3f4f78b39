using Game;

namespace Spherefront.App;

/// <summary>
/// `--headless` on its own (no scene, frame or time limit) plays one battle to its end and prints the
/// result; the other headless runs keep going through the normal start-up.
/// </summary>
public static class HeadlessBattleCommand
{
    public static bool Applies(AppOptions options) =>
        options.Headless && !options.Versus && options.Replay == null && options.Scene == null && options.Frames == null && options.Seconds == null && options.Stress == null;

    /// <summary>`--headless --versus`: one versus battle through the lobby of the room service.</summary>
    public static int RunVersus(AppOptions options)
    {
        var server = new Uri(options.ServerUrl ?? Spherefront.Online.Client.RoomServiceEndpoint.DEFAULT_URL);
        int seed = options.Seed ?? Environment.TickCount;
        string name = $"HEADLESS {Environment.ProcessId % 1000}";
        Console.WriteLine($"headless versus: {server}, seed {seed} (used when this player starts the battle), as {name}");
        return Game.Headless.HeadlessVersus.RunAndReport(server, seed, Console.Out, new Game.Headless.HeadlessVersusOptions
        {
            Name = name,
            DataDirectory = options.DataDir,
            ConsoleLog = options.Verbose,
        });
    }

    /// <summary>`--replay FILE --headless`: the saved battle played again, its result and fingerprint.</summary>
    public static int RunReplay(AppOptions options) => Game.Headless.HeadlessReplay.RunAndReport(options.Replay!, Console.Out);

    public static int Run(AppOptions options)
    {
        int seed = options.Seed ?? Environment.TickCount;
        string level = options.Difficulty is { } d ? $", difficulty {d.ToString().ToLowerInvariant()}" : "";
        Console.WriteLine($"headless battle: seed {seed}, bots {options.Bots.ToString().ToLowerInvariant()}{level}");
        return HeadlessBattle.RunAndReport(seed, options.Bots, Console.Out, difficulty: options.Difficulty ?? Difficulty.Normal);
    }
}
