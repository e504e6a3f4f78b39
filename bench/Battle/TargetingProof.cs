using System.Diagnostics;
using Game;
using Spherefront.Ecs;

namespace Spherefront.Bench.Battle;

/// <summary>
/// Plays the targeting benchmark's situation (every shooter searching afresh, between real battle frames)
/// once with the grid-backed search and once with the linear walk, and compares every decision.
/// <c>dotnet run -c Release --project bench -- targeting-proof [units] [passes]</c>
/// </summary>
static class TargetingProof
{
    public static int Run(string[] args)
    {
        int units = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        int passes = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 40;
        foreach (bool sight in new[] { true, false })
        {
            var grid = Decisions(units, passes, sight, spatialIndex: true, out double gridMs);
            var linear = Decisions(units, passes, sight, spatialIndex: false, out double linearMs);
            int differing = 0;
            for (int i = 0; i < Math.Min(grid.Count, linear.Count); i++)
            {
                if (grid[i] != linear[i])
                {
                    if (differing++ < 5)
                    {
                        Console.WriteLine($"  decision {i}: grid {grid[i]}, linear {linear[i]}");
                    }
                }
            }
            differing += Math.Abs(grid.Count - linear.Count);
            int found = linear.Count(d => d.Target >= 0);
            Console.WriteLine($"{units} units, sight {(sight ? "on" : "off")}: {linear.Count} decisions ({found} found a target), "
                + $"{differing} differing; search passes {linearMs:F2} ms linear, {gridMs:F2} ms grid (mean, after warm-up)");
        }
        return 0;
    }

    static List<(int Pass, int Shooter, int Target)> Decisions(int units, int passes, bool sight, bool spatialIndex, out double meanMs)
    {
        using var rig = new BattleRig(units);
        rig.Host.SimulationConfig.general.checkVisibilityForShooting = sight;
        var log = new List<(int, int, int)>();
        int pass = 0;
        var shooting = new SShooting
        {
            UseSpatialIndex = spatialIndex,
            TargetChosen = (s, t) => log.Add((pass, s.Index, t.IsNull() ? -1 : t.Index)),
        };
        var systems = new EcsSystems(rig.World);
        systems.Add(new DropAiming());
        systems.OneFrame<CEventQueue<OnDealDamage>>();
        systems.Add(shooting);
        systems.Inject(rig.Host.SimulationConfig);
        systems.ProcessInjects();
        systems.Init();
        // The same search a few hundred times first, so what is timed runs as optimised code.
        var warm = new SShooting { UseSpatialIndex = spatialIndex };
        var warmSystems = new EcsSystems(rig.World);
        warmSystems.Add(new DropAiming()).Add(warm);
        warmSystems.Inject(rig.Host.SimulationConfig);
        warmSystems.ProcessInjects();
        warmSystems.Init();
        for (int i = 0; i < 200; i++)
        {
            warmSystems.Run();
        }
        rig.Runtime.RunFrames(1);
        long ticks = 0;
        for (pass = 0; pass < passes; pass++)
        {
            long start = Stopwatch.GetTimestamp();
            systems.Run();
            ticks += Stopwatch.GetTimestamp() - start;
            rig.Runtime.RunFrames(1);
        }
        meanMs = ticks * 1000.0 / Stopwatch.Frequency / passes;
        return log;
    }
}
