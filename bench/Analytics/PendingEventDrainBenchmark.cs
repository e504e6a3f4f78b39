using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Spherefront.Bench.Analytics;

/// <summary>
/// One frame of the pending-event drain with 1,000 pending, as far as the store goes: dequeue the oldest,
/// write the shorter queue, save durably (the module's drain step without the client's own work). An event
/// tracked meanwhile keeps the queue at 1,000 and is saved with the next frame. Every frame's time is kept,
/// so the longest one is printed at the end, and apart the frames that finished a whole write of the store.
/// </summary>
[MemoryDiagnoser]
public class PendingEventDrainBenchmark
{
    /// <summary>A frame at 60 frames a second.</summary>
    const double FRAME_MS = 1000.0 / 60;

    string m_dir = "";
    EngineRuntime m_runtime = null!;
    TrackEventCacheDataQueue m_queue = null!;
    Dictionary<string, object?> m_eventData = null!;
    Dictionary<string, object?> m_userData = null!;
    // Negative: a frame that wrote the store whole.
    readonly List<double> m_frameMs = new(1 << 16);
    int m_lastJournalCount;
    readonly List<(int Before, int After)> m_frameJournals = new(1 << 16);

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Directory.CreateTempSubdirectory("analytics-drain-bench").FullName;
        m_runtime = EngineRuntime.CreateHeadless(out _, new EngineOptions { DataDirectory = m_dir, ConsoleLog = false });
        m_runtime.MakeCurrent();
        (m_eventData, m_userData) = PendingEventStoreBenchmark.TypicalEvent();
        m_queue = new TrackEventCacheDataQueue();
        for (int i = 0; i < PendingEventStoreBenchmark.PENDING; i++) PendingEventStoreBenchmark.EnqueueNext(m_queue, m_eventData, m_userData);
        m_queue.Save();
    }

    [Benchmark]
    public bool DrainFrame()
    {
        long start = Stopwatch.GetTimestamp();
        m_queue.Dequeue();
        bool saved = m_queue.Save();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        int journals = Directory.GetFiles(m_dir, "preferences-*.journal").Length;
        // A frame after which a journal went finished a whole write of the store.
        m_frameMs.Add(journals < m_lastJournalCount ? -ms : ms);
        m_frameJournals.Add((m_lastJournalCount, journals));
        m_lastJournalCount = journals;
        PendingEventStoreBenchmark.EnqueueNext(m_queue, m_eventData, m_userData);
        return saved;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The first half ran while the runtime was still tiering the code up and the benchmark warming up.
        var timed = m_frameMs.Skip(m_frameMs.Count / 2).ToList();
        var steady = timed.Select(Math.Abs).Order().ToList();
        if (steady.Count > 0)
        {
            double p99 = steady[(int)(steady.Count * 0.99)];
            var whole = timed.Where(ms => ms < 0).Select(ms => -ms).ToList();
            var appended = timed.Where(ms => ms >= 0).ToList();
            Console.WriteLine($"// drain frames: {steady.Count} timed, median {steady[steady.Count / 2]:F2} ms, p99 {p99:F2} ms, longest {steady[^1]:F2} ms, "
                + $"{steady.Count(ms => ms > FRAME_MS)} over {FRAME_MS:F1} ms; longest appending {appended.DefaultIfEmpty().Max():F2} ms, "
                + $"{whole.Count} whole writes (longest {whole.DefaultIfEmpty().Max():F2} ms)");
            int skip = m_frameMs.Count / 2;
            var slowest = Enumerable.Range(skip, m_frameMs.Count - skip).OrderByDescending(i => Math.Abs(m_frameMs[i])).Take(8)
                .Select(i => $"{Math.Abs(m_frameMs[i]):F1} ms (journals {m_frameJournals[i].Before}->{m_frameJournals[i].After})");
            Console.WriteLine("// slowest drain frames: " + string.Join(", ", slowest));
        }
        m_runtime.Shutdown();
        Directory.Delete(m_dir, true);
    }
}
