/*
 * Starts full and refills without a timer: each TryTake credits the time since the previous call,
 * up to the capacity, then spends one token if a whole one is there, all under one lock.
 */
namespace Spherefront.Online.Server;

/// <summary>Per-connection rate limit: refills continuously, takes one token per request.</summary>
sealed class TokenBucket
{
    readonly double m_rate;
    readonly double m_capacity;
    readonly TimeProvider m_time;
    readonly object m_gate = new();
    double m_tokens;
    long m_lastTicks;

    public TokenBucket(double ratePerSecond, double capacity, TimeProvider time)
    {
        m_time = time;
        m_rate = ratePerSecond;
        m_capacity = capacity;
        m_tokens = capacity;
        m_lastTicks = time.GetTimestamp();
    }

    public bool TryTake()
    {
        lock (m_gate)
        {
            long now = m_time.GetTimestamp();
            // At rate 100, half a second adds 50 tokens; fractions are kept for later calls.
            m_tokens = Math.Min(m_capacity, m_tokens + (now - m_lastTicks) * m_rate / m_time.TimestampFrequency);
            m_lastTicks = now;
            if (m_tokens < 1) return false;
            m_tokens -= 1;
            return true;
        }
    }
}
