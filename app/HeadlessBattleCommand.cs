using Game;

namespace Spherefront.App;

/// <summary>
/// `--headless` on its own (no scene, frame or time limit) plays one battle to its end and prints the
/// result; the other headless runs keep going through the normal start-up.
/// </summary>
public static class HeadlessBattleCommand
{
    public static bool Applies(AppOptions options) =>
        options.Headless && options.Scene == null && options.Frames == null && options.Seconds == null && options.Stress == null;

    public static int Run(AppOptions options)
    {
        int seed = options.Seed ?? Environment.TickCount;
        string level = options.Difficulty is { } d ? $", difficulty {d.ToString().ToLowerInvariant()}" : "";
        Console.WriteLine($"headless battle: seed {seed}, bots {options.Bots.ToString().ToLowerInvariant()}{level}");
        return HeadlessBattle.RunAndReport(seed, options.Bots, Console.Out, difficulty: options.Difficulty ?? Difficulty.Normal);
    }
}
