using System.Globalization;
using Game;
using Game.Headless;
using Game.Simulation;

namespace Spherefront.Bench.Battle;

/// <summary>
/// Plays seeded headless battles at each difficulty against two stand-ins for the local player: one that never
/// builds (idle) and one that places a factory whenever a button is ready, where the bot's own rule would
/// (scripted). Prints each run and whether the levels meet their goals:
/// Easy: an idle player holds at least 120 s, the scripted player wins in at least 8 of 10 seeds;
/// Hard: the bot beats the scripted player in most seeds and ends an idle player's battle sooner than Easy.
/// <c>dotnet run -c Release --project bench -- difficulty [seeds] [limit seconds]</c>
/// </summary>
public static class DifficultyRunner
{
    const double IDLE_HOLD_SECONDS = 120;

    sealed record Outcome(Difficulty Level, bool Scripted, int Seed, string? Result, double Seconds)
    {
        public bool PlayerWon => Result == "YOU" + Game.Presentation.ResultScreen.WON_SUFFIX;
        public bool BotWon => Result != null && !PlayerWon;
    }

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        int seeds = args.Length > 0 ? int.Parse(args[0], c) : 10;
        double limit = args.Length > 1 ? double.Parse(args[1], c) : 300;
        var jobs = (from level in Enum.GetValues<Difficulty>()
                    from scripted in new[] { false, true }
                    from seed in Enumerable.Range(1, seeds)
                    select (level, scripted, seed)).ToList();
        var runs = new Outcome[jobs.Count];
        // Each battle has its own runtime and random source on its own thread, so runs do not touch each other.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var (level, scripted, seed) = jobs[i];
            var result = HeadlessBattle.Run(seed, BotSides.Enemy, limit, difficulty: level,
                player: scripted ? () => new SScriptedPlayer() : null);
            runs[i] = new Outcome(level, scripted, seed, result.ResultLine, result.Seconds);
        });

        foreach (var group in runs.GroupBy(r => (r.Level, r.Scripted)))
        {
            var list = group.ToList();
            string who = group.Key.Scripted ? "scripted" : "idle";
            Console.WriteLine(string.Create(c,
                $"{group.Key.Level,-6} {who,-8}: player won {list.Count(r => r.PlayerWon)}/{list.Count}, bot won {list.Count(r => r.BotWon)}, " +
                $"undecided {list.Count(r => r.Result == null)}; length min {list.Min(r => r.Seconds):F1} s, mean {list.Average(r => r.Seconds):F1} s, max {list.Max(r => r.Seconds):F1} s"));
            Console.WriteLine("    " + string.Join(" ", list.Select(r => string.Create(c, $"{r.Seed}:{(r.PlayerWon ? "W" : r.BotWon ? "L" : "-")}{r.Seconds:F0}"))));
        }

        IEnumerable<Outcome> Of(Difficulty level, bool scripted) => runs.Where(r => r.Level == level && r.Scripted == scripted);
        var goals = new (string Goal, bool Met)[]
        {
            ($"Easy, idle player holds at least {IDLE_HOLD_SECONDS:F0} s in every seed", Of(Difficulty.Easy, false).All(r => !r.BotWon || r.Seconds >= IDLE_HOLD_SECONDS)),
            ($"Easy, scripted player wins in at least {Math.Ceiling(seeds * 0.8):F0} of {seeds} seeds", Of(Difficulty.Easy, true).Count(r => r.PlayerWon) >= Math.Ceiling(seeds * 0.8)),
            ("Hard, the bot beats the scripted player in most seeds", Of(Difficulty.Hard, true).Count(r => r.BotWon) * 2 > seeds),
            ("Hard ends an idle player's battle sooner than Easy (mean length)", Of(Difficulty.Hard, false).Average(r => r.Seconds) < Of(Difficulty.Easy, false).Average(r => r.Seconds)),
        };
        foreach (var (goal, met) in goals) Console.WriteLine($"{(met ? "met" : "NOT MET")}: {goal}");
        return goals.All(g => g.Met) ? 0 : 1;
    }
}
