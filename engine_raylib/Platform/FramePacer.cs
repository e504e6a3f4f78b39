using System.Diagnostics;

namespace Spherefront.Engine.RaylibBackend.Platform;

/// <summary>Holds frames to a target rate: sleeps most of the gap, spins the last millisecond.</summary>
public sealed class FramePacer
{
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    readonly double m_period;
    double m_next;

    public FramePacer(int targetFps) => m_period = targetFps > 0 ? 1.0 / targetFps : 0;

    /// <summary>Blocks until the next frame is due; returns the seconds spent waiting.</summary>
    public double Wait()
    {
        if (m_period <= 0) return 0;
        double now = m_clock.Elapsed.TotalSeconds;
        m_next += m_period;
        if (m_next <= now)
        {
            // Late: go at once. Far behind (a hitch, the first frame): forget the debt instead of sprinting.
            if (now - m_next > m_period) m_next = now;
            return 0;
        }
        double remaining = m_next - now;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        while (m_clock.Elapsed.TotalSeconds < m_next) Thread.SpinWait(20);
        return m_clock.Elapsed.TotalSeconds - now;
    }
}
