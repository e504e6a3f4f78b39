namespace Spherefront.Online.Server;

/// <summary>
/// At most one log line per interval for one source: the first event is written, later ones are counted, and
/// the next line (or the summary when the source goes) says how many were not written.
/// </summary>
sealed class LogThrottle
{
    readonly long m_intervalMs;
    readonly TimeProvider m_time;
    readonly object m_gate = new();
    long m_nextLine;
    int m_unwritten;

    public LogThrottle(TimeSpan interval, TimeProvider time)
    {
        m_intervalMs = (long)interval.TotalMilliseconds;
        m_time = time;
    }

    /// <summary>True when this event gets a line; <paramref name="unwritten"/> is how many went without one before it.</summary>
    public bool TryWrite(out int unwritten)
    {
        long now = (long)m_time.GetElapsedTime(0).TotalMilliseconds;
        lock (m_gate)
        {
            if (now < m_nextLine)
            {
                m_unwritten++;
                unwritten = 0;
                return false;
            }
            m_nextLine = now + m_intervalMs;
            unwritten = m_unwritten;
            m_unwritten = 0;
            return true;
        }
    }

    /// <summary>Events since the last line; zero afterwards.</summary>
    public int TakeUnwritten()
    {
        lock (m_gate)
        {
            int unwritten = m_unwritten;
            m_unwritten = 0;
            return unwritten;
        }
    }
}
