using System.Diagnostics;

namespace Spherefront.Bench.Online;

/// <summary>Collects one-way times from stamps taken with <see cref="Stopwatch"/> in this process.</summary>
sealed class LatencyRecorder
{
    readonly List<long>[] m_perClient;
    public volatile bool Recording;

    public LatencyRecorder(int clients) => m_perClient = Enumerable.Range(0, clients).Select(_ => new List<long>(4096)).ToArray();

    /// <summary>Each client's handler runs one at a time, so its own list needs no lock.</summary>
    public void Add(int client, long stamp)
    {
        if (Recording) m_perClient[client].Add(Stopwatch.GetTimestamp() - stamp);
    }

    public (int Count, double P50Ms, double P99Ms) Summary()
    {
        var all = m_perClient.SelectMany(l => l).ToArray();
        Array.Sort(all);
        if (all.Length == 0) return (0, double.NaN, double.NaN);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        return (all.Length, Ms(all[all.Length / 2]), Ms(all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))]));
    }
}
