using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Spherefront.Online.Server;

/// <summary>
/// Gives memory back once a load has passed. A server that goes quiet allocates little, so the collector has no
/// reason to run, and the garbage of the load (and the heap it was committed for) stays for as long as the quiet
/// lasts. When the connections have fallen to a quarter of their peak, a compacting collection that returns
/// free memory to the system runs, and again at the next few looks: the rooms of the players who left live on
/// for their slot time, so the first collection can come before their memory is garbage. A busy server is
/// never paused for it.
/// </summary>
sealed class MemoryTrimmer : BackgroundService
{
    /// <summary>Below this much committed memory there is nothing worth a pause.</summary>
    const long FLOOR_BYTES = 64L * 1024 * 1024;
    /// <summary>Collections after one fall of the load, one a look, before the peak is counted afresh.</summary>
    const int TRIMS_AFTER_A_FALL = 3;

    readonly RoomFront m_front;
    readonly ILogger m_log;
    int m_trimsDone;

    public MemoryTrimmer(RoomFront front, ILogger<MemoryTrimmer> log)
    {
        m_front = front;
        m_log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(m_front.Options.MemoryTrimInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false)) Check();
        }
        catch (OperationCanceledException) { }
    }

    void Check()
    {
        int connections = m_front.ConnectionCount;
        int peak = m_front.PeakConnections;
        if (!ShouldTrim(peak, connections, GC.GetGCMemoryInfo().TotalCommittedBytes))
        {
            // The memory is back, or the load came back: the next fall starts a new series.
            if (m_trimsDone > 0) m_front.ResetPeak();
            m_trimsDone = 0;
            return;
        }
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        m_log.LogInformation("load fell from {Peak} to {Now} connections: heap trimmed from {Before} MB to {After} MB",
            peak, connections, before / 1048576, after / 1048576);
        if (++m_trimsDone < TRIMS_AFTER_A_FALL) return;
        m_trimsDone = 0;
        m_front.ResetPeak();
    }

    /// <summary>After a load (its peak four times today's connections or more) and with memory worth giving back.</summary>
    internal static bool ShouldTrim(int peak, int connections, long committedBytes) =>
        peak > 0 && connections * 4 <= peak && committedBytes > FLOOR_BYTES;
}
