using BenchmarkDotNet.Attributes;
using Ovlan.Analytics;

namespace Spherefront.Bench.Analytics;

/// <summary>
/// A steady stream through the pending queue (enqueue then dequeue, nothing stored): dequeued entries are
/// refilled, so only the value texts are allocated; against filling a new entry for every event.
/// </summary>
[MemoryDiagnoser]
public class QueueStreamBenchmark
{
    TrackEventCacheDataQueue m_queue = null!;
    Dictionary<string, object?> m_eventData = null!;
    Dictionary<string, object?> m_userData = null!;

    [GlobalSetup]
    public void Setup()
    {
        (m_eventData, m_userData) = PendingEventStoreBenchmark.TypicalEvent();
        m_queue = new TrackEventCacheDataQueue();
        for (int i = 0; i < 10; i++) m_queue.Enqueue("E", m_eventData, m_userData, ETrackingEndpoint.AMPLITUDE);
    }

    [Benchmark(Baseline = true)]
    public TrackEventCacheData NewEntryPerEvent()
    {
        var entry = new TrackEventCacheData();
        entry.Fill("E", m_eventData, m_userData, ETrackingEndpoint.AMPLITUDE);
        return entry;
    }

    [Benchmark]
    public TrackEventCacheData PooledQueue()
    {
        m_queue.Enqueue("E", m_eventData, m_userData, ETrackingEndpoint.AMPLITUDE);
        return m_queue.Dequeue();
    }
}
