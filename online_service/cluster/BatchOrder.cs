namespace Spherefront.Online.Cluster;

/// <summary>
/// Puts one stream's numbered batches back in order: a batch waits for those before it, an old or repeated
/// one is dropped, and a batch that never comes holds the ones after it for at most a gap time.
/// </summary>
sealed class BatchOrder<T>
{
    readonly SortedDictionary<long, T> m_waiting = new();
    long m_next;
    long m_waitingSince;

    /// <summary>When the stream was last heard from, in the caller's clock.</summary>
    public long LastHeard { get; private set; }

    /// <summary>Adds to <paramref name="ready"/> the batches that may go on now, in order.</summary>
    public void Accept(long sequence, T batch, long now, long gap, List<T> ready)
    {
        LastHeard = now;
        if (sequence < m_next) return;
        if (sequence == m_next && m_waiting.Count == 0)
        {
            ready.Add(batch);
            m_next++;
            return;
        }
        if (m_waiting.Count == 0) m_waitingSince = now;
        m_waiting[sequence] = batch;
        if (!m_waiting.ContainsKey(m_next))
        {
            if (now - m_waitingSince < gap) return;
            m_next = m_waiting.Keys.First();
        }
        while (m_waiting.Remove(m_next, out var next))
        {
            ready.Add(next);
            m_next++;
        }
        m_waitingSince = now;
    }
}
