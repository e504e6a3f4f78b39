using System.Globalization;

namespace Spherefront.App;

/// <summary>
/// The collector's share of a limited run: collections per generation, the time the game was paused
/// for them and the longest single pause (the hitch a player would see), sampled once a frame.
/// </summary>
public sealed class GcPauses
{
    readonly int[] m_startCounts = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    readonly TimeSpan m_startPaused = GC.GetTotalPauseDuration();
    long m_lastIndex = GC.GetGCMemoryInfo(GCKind.Any).Index;
    double m_longestMs;
    int m_overAFrame;
    /// <summary>A pause longer than this costs a frame at 60 fps.</summary>
    const double FRAME_MS = 1000.0 / 60.0;
    long m_peakHeapBytes;

    public void Sample()
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        if (info.Index == m_lastIndex) return;
        m_lastIndex = info.Index;
        double ms = 0;
        foreach (var pause in info.PauseDurations) ms += pause.TotalMilliseconds;
        m_longestMs = Math.Max(m_longestMs, ms);
        if (ms > FRAME_MS) m_overAFrame++;
        m_peakHeapBytes = Math.Max(m_peakHeapBytes, info.HeapSizeBytes);
    }

    public string Summary()
    {
        var mode = System.Runtime.GCSettings.IsServerGC ? "server" : "workstation";
        return string.Format(CultureInfo.InvariantCulture,
            "gc ({0}): {1} gen0, {2} gen1, {3} gen2 collections; paused {4:F0} ms in all, longest pause {5:F1} ms, {7} longer than a frame; peak heap {6:F0} MB",
            mode, GC.CollectionCount(0) - m_startCounts[0], GC.CollectionCount(1) - m_startCounts[1], GC.CollectionCount(2) - m_startCounts[2],
            (GC.GetTotalPauseDuration() - m_startPaused).TotalMilliseconds, m_longestMs, m_peakHeapBytes / (1024.0 * 1024.0), m_overAFrame);
    }
}
