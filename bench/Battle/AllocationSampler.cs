/*
 * Subscribes to the runtime's garbage-collection events and keeps running totals until Print
 * writes them out. OnEventWritten first offers an event to Pause, which keeps the latest time
 * stamps and turns them into one line once the threads run again; an allocation tick goes into the
 * per-type totals instead. The two locks guard the collections, since events can arrive on other
 * threads than the one that prints.
 */
using System.Diagnostics.Tracing;

namespace Spherefront.Bench.Battle;

/// <summary>
/// Counts the runtime's allocation-tick events (about one per 100 KB allocated) by the type that crossed the tick, and
/// splits each collection's pause into stopping the threads, the collection itself, and starting them again.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const EventKeywords GC_KEYWORD = (EventKeywords)0x1;
    readonly Dictionary<string, (int Samples, long Bytes)> m_byType = new();
    readonly List<string> m_pauses = new();
    DateTime m_suspendBegin, m_suspendEnd, m_gcStart, m_gcEnd;
    int m_generation;
    bool m_on;

    /// <summary>
    /// The base constructor can already call OnEventSourceCreated, and events can follow before
    /// this body runs. The field initialisers have run by then, but m_on is still false, so such
    /// early events are dropped.
    /// </summary>
    public AllocationSampler() => m_on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GC_KEYWORD);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!m_on || e.EventName == null || e.PayloadNames == null) return;
        if (Pause(e)) return;
        if (!e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0) return;
        var type = e.Payload![typeAt] as string ?? "?";
        long bytes = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (m_byType)
        {
            m_byType.TryGetValue(type, out var seen);
            m_byType[type] = (seen.Samples + 1, seen.Bytes + bytes);
        }
    }

    bool Pause(EventWrittenEventArgs e)
    {
        var name = e.EventName!;
        // Names are matched by their start because the runtime adds version suffixes, as in
        // GCStart_V2. Stamps of 0, 0.2, 0.3, 5.3 and 5.5 ms, in the order of these branches, give
        // 0.2 ms stopping, 5.0 ms collection and 5.5 ms whole pause.
        if (name.StartsWith("GCSuspendEEBegin", StringComparison.Ordinal)) m_suspendBegin = e.TimeStamp;
        else if (name.StartsWith("GCSuspendEEEnd", StringComparison.Ordinal)) m_suspendEnd = e.TimeStamp;
        else if (name.StartsWith("GCStart", StringComparison.Ordinal))
        {
            m_gcStart = e.TimeStamp;
            int at = e.PayloadNames!.IndexOf("Depth");
            m_generation = at >= 0 ? Convert.ToInt32(e.Payload![at], System.Globalization.CultureInfo.InvariantCulture) : -1;
        }
        else if (name.StartsWith("GCEnd", StringComparison.Ordinal)) m_gcEnd = e.TimeStamp;
        else if (name.StartsWith("GCRestartEEEnd", StringComparison.Ordinal))
        {
            lock (m_pauses)
            {
                m_pauses.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"gen{m_generation}: stopping threads {(m_suspendEnd - m_suspendBegin).TotalMilliseconds:F1} ms, collection {(m_gcEnd - m_gcStart).TotalMilliseconds:F1} ms, whole pause {(e.TimeStamp - m_suspendBegin).TotalMilliseconds:F1} ms"));
            }
        }
        else return false;
        return true;
    }

    public void Print()
    {
        // Cleared first, so that events arriving while the report is written, those from its own
        // allocations included, return early.
        m_on = false;
        lock (m_pauses)
        {
            Console.WriteLine("pauses as the runtime's events time them:");
            foreach (var line in m_pauses) Console.WriteLine($"  {line}");
        }
        lock (m_byType)
        {
            Console.WriteLine("allocation samples by type:");
            foreach (var (type, (samples, bytes)) in m_byType.OrderByDescending(p => p.Value.Bytes).Take(30))
                Console.WriteLine($"  {bytes / 1024,8} KB  {samples,5}  {type}");
        }
    }
}
