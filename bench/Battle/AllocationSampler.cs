using System.Diagnostics.Tracing;

namespace Spherefront.Bench.Battle;

/// <summary>Counts the runtime's allocation-tick events (about one per 100 KB allocated) by the type that crossed the tick.</summary>
sealed class AllocationSampler : EventListener
{
    const EventKeywords GC_KEYWORD = (EventKeywords)0x1;
    readonly Dictionary<string, (int Samples, long Bytes)> m_byType = new();
    bool m_on;

    public AllocationSampler() => m_on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GC_KEYWORD);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!m_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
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

    public void Print()
    {
        m_on = false;
        lock (m_byType)
        {
            Console.WriteLine("allocation samples by type:");
            foreach (var (type, (samples, bytes)) in m_byType.OrderByDescending(p => p.Value.Bytes).Take(30))
                Console.WriteLine($"  {bytes / 1024,8} KB  {samples,5}  {type}");
        }
    }
}
