using BenchmarkDotNet.Attributes;
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Spherefront.Bench.Analytics;

/// <summary>
/// Opening stored preferences that hold 1,000 pending events, written whole, against the same store with its
/// journal as long as it gets before a save folds it in (the drain's splices replayed at start).
/// </summary>
[MemoryDiagnoser]
public class PendingEventLoadBenchmark
{
    string m_whole = "";
    string m_journalled = "";

    [GlobalSetup]
    public void Setup()
    {
        m_whole = Fill(drainFrames: 0);
        m_journalled = Fill(drainFrames: -1);
    }

    /// <summary>A data folder with 1,000 pending; <paramref name="drainFrames"/> -1 drains until the next save would fold the journal in.</summary>
    static string Fill(int drainFrames)
    {
        var dir = Directory.CreateTempSubdirectory("analytics-load-bench").FullName;
        var runtime = EngineRuntime.CreateHeadless(out _, new EngineOptions { DataDirectory = dir, ConsoleLog = false });
        runtime.MakeCurrent();
        var (eventData, userData) = PendingEventStoreBenchmark.TypicalEvent();
        var queue = new TrackEventCacheDataQueue();
        for (int i = 0; i < PendingEventStoreBenchmark.PENDING; i++) PendingEventStoreBenchmark.EnqueueNext(queue, eventData, userData);
        queue.Save();
        long Journal() => Directory.GetFiles(dir, "preferences-*.journal").Max(f => new FileInfo(f).Length);
        long storeFile = new FileInfo(Path.Combine(dir, EngineOptions.PREFERENCES_FILE)).Length;
        // Short of the length at which a save begins to write the store whole.
        for (int frame = 0; drainFrames < 0 ? Journal() < storeFile / 2 - 4096 : frame < drainFrames; frame++)
        {
            queue.Dequeue();
            PendingEventStoreBenchmark.EnqueueNext(queue, eventData, userData);
            queue.Save();
        }
        Console.WriteLine($"// {dir}: store file {storeFile / 1024} KiB, journal {Journal() / 1024} KiB");
        runtime.Shutdown();
        return dir;
    }

    static int Open(string dir)
    {
        var runtime = new EngineRuntime(new Spherefront.Engine.Platform.NullBackend(), new EngineOptions { DataDirectory = dir, ConsoleLog = false });
        int length = runtime.Preferences.GetString(TrackEventCacheDataQueue.PLAYER_PREFS_KEY).Length;
        // Nothing changed, so the quit's save writes nothing.
        runtime.Shutdown();
        return length;
    }

    [Benchmark(Baseline = true)]
    public int OpenWrittenWhole() => Open(m_whole);

    [Benchmark]
    public int OpenWithLongestJournal() => Open(m_journalled);

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(m_whole, true);
        Directory.Delete(m_journalled, true);
    }
}
