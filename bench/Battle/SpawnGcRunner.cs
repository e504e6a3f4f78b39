/*
 * Runs the stress battle headless and reports what its frames allocate and how long collections
 * stop it. Run starts the game on a temporary data directory, warms it up, optionally calls Probe,
 * and only then takes its baselines. After each measured frame it looks for unit entities it has
 * not met before and for a newer collection than the last one recorded. The report goes to the
 * console, and the exit code is 0, or 1 when the game fails to start.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Bench.Battle;

/// <summary>
/// The app's stress run in process (units dying and being replaced all along), measured after a warm-up that
/// reaches tier-1 code: bytes allocated per spawned unit (spawn and death together), and every collection's
/// pause, the ones longer than a 60 fps frame listed.
/// <c>dotnet run -c Release --project bench -- spawn-gc [units] [warm-up frames] [frames]</c>
/// </summary>
static class SpawnGcRunner
{
    const double FRAME_MS = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        // The three numbers are read by position, so options have to follow them, as in "2000 900
        // 1200 --types"; an option in one of the first three places makes int.Parse throw.
        int units = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int warmUp = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 900;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1200;
        // The runtime's allocation samples (one about every 100 KB) by type: what is left to pool. They disturb the figures.
        bool types = args.Contains("--types");
        // The collector's latency mode for the measured frames (the app runs Interactive): --latency SustainedLowLatency.
        int latencyAt = Array.IndexOf(args, "--latency");
        // Without a value after --latency the current mode stays; a name that GCLatencyMode does
        // not have throws.
        var latency = latencyAt >= 0 && latencyAt + 1 < args.Length ? Enum.Parse<System.Runtime.GCLatencyMode>(args[latencyAt + 1]) : GCSettings.LatencyMode;

        var data = Directory.CreateTempSubdirectory("spherefront-bench").FullName;
        var runtime = new EngineRuntime(new NullBackend(), new EngineOptions
        {
            DataDirectory = data,
            FixedFrameTime = 1.0 / 60.0,
            ConsoleLog = false,
            MinimumLogLevel = LogLevel.Error,
        });
        try
        {
            runtime.SetService(new LaunchOptions { Stress = units, Headless = true });
            ContentCatalog.RegisterAll(runtime.Scenes.Catalog);
            if (!GameStartup.Run(runtime, null, out var error))
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            runtime.RunFrames(warmUp);
            // Probing comes before the baselines below, which keeps its forced collections and
            // extra frames out of the measured figures.
            if (args.Contains("--probe")) Probe(runtime);
            var world = Objects.FindObjectOfType<GameSimulation>()?.GetWorld()
                ?? throw new InvalidOperationException("no battle after the warm-up");
            var unitFilter = world.GetFilter<EcsFilter<CMovesTowardsEnemy>>();
            // Sized up front so that counting spawns does not collect during the measured frames.
            var seen = new HashSet<(int, ushort)>(units * 8 + frames * SStressUnits.MAX_SPAWNS_PER_FRAME);
            // Units alive after the warm-up go in first, so they do not count as spawns.
            foreach (var i in unitFilter) seen.Add(Key(unitFilter.GetEntity(i)));

            var pauses = new List<(int Frame, int Generation, GCKind Kind, bool Compacted, double Ms, long PromotedBytes)>(256);
            long lastGc = GC.GetGCMemoryInfo(GCKind.Any).Index;
            long allocated = 0;
            int spawns = 0;
            double frameMs = 0;
            GCSettings.LatencyMode = latency;
            using var sampler = types ? new AllocationSampler() : null;
            var pausedBefore = GC.GetTotalPauseDuration();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                // This counter covers the calling thread only, so allocations on other threads are
                // not in the figure. Reading it right around RunFrame leaves out the bookkeeping
                // below, which the wall and CPU times do include.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                runtime.RunFrame();
                frameMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;

                foreach (var i in unitFilter)
                {
                    if (seen.Add(Key(unitFilter.GetEntity(i)))) spawns++;
                }
                var info = GC.GetGCMemoryInfo(GCKind.Any);
                // At most one collection is recorded a frame: if the index goes from 40 to 42,
                // only the later one is added. The total pause printed below comes from the
                // runtime's own counter and does not depend on this list.
                if (info.Index != lastGc)
                {
                    lastGc = info.Index;
                    double ms = 0;
                    // A background collection can stop the threads more than once, so its pauses
                    // are summed into one figure.
                    foreach (var p in info.PauseDurations) ms += p.TotalMilliseconds;
                    var kind = info.Generation < 2 ? GCKind.Ephemeral : info.Concurrent ? GCKind.Background : GCKind.FullBlocking;
                    pauses.Add((f, info.Generation, kind, info.Compacted, ms, info.PromotedBytes));
                }
            }
            double wall = clock.Elapsed.TotalSeconds;
            double cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
            double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;

            // With 2,400,000 bytes over 1200 frames and 600 spawns this prints 4000 B a spawned
            // unit and 2000 B a frame. The first figure spreads everything the frames allocated
            // over the spawns, not just the spawning itself.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{units} units, {frames} frames after {warmUp}: {spawns} spawns, {allocated / 1024.0:F0} KB allocated, "
                + $"{(spawns > 0 ? allocated / (double)spawns : 0):F0} B a spawned unit, {allocated / (double)frames:F0} B a frame; "
                + $"frame {frameMs / frames:F2} ms (wall {wall:F1} s, CPU {cpuSeconds:F1} s)"));
            var over = pauses.Where(p => p.Ms > FRAME_MS).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gc ({(GCSettings.IsServerGC ? "server" : "workstation")}, {GCSettings.LatencyMode}): "
                + $"{pauses.Count} collections seen (gen0 {pauses.Count(p => p.Generation == 0)}, gen1 {pauses.Count(p => p.Generation == 1)}, "
                + $"gen2 {pauses.Count(p => p.Generation == 2)}), paused {paused:F0} ms in all, "
                + $"longest {(pauses.Count > 0 ? pauses.Max(p => p.Ms) : 0):F1} ms, {over.Count} longer than a frame"));
            foreach (var p in over)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  frame {p.Frame}: gen{p.Generation} {p.Kind}{(p.Compacted ? " compacting" : "")}, {p.Ms:F1} ms, promoted {p.PromotedBytes / 1024.0:F0} KB"));
            }
            sampler?.Print();
            return 0;
        }
        finally
        {
            // Reached after the early return and after an exception too. The data directory goes
            // last, once the runtime that was given it is shut down and disposed.
            runtime.Shutdown();
            runtime.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Gen0 collections forced between frames: what one costs when almost nothing in gen0 is alive.</summary>
    static void Probe(EngineRuntime runtime)
    {
        // Alternates 1 and 60 frames before a collection, three times each, so a nearly empty gen0
        // can be compared with a fuller one.
        for (int i = 0; i < 6; i++)
        {
            runtime.RunFrames(i % 2 == 0 ? 1 : 60);
            var paused = GC.GetTotalPauseDuration();
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"forced gen0 after {(i % 2 == 0 ? 1 : 60)} frames: {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms, promoted {info.PromotedBytes / 1024.0:F0} KB, heap {info.HeapSizeBytes / 1048576.0:F0} MB"));
        }
    }

    /// <summary>
    /// The index alone would not do: an index reused with another Gen gives a new key and so counts
    /// as a new unit.
    /// </summary>
    static (int, ushort) Key(EcsEntity e) => (e.Index, e.Gen);
}
