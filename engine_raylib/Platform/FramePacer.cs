using System.Diagnostics;

namespace Spherefront.Engine.RaylibBackend.Platform;

/// <summary>Holds frames to a target rate: sleeps most of the gap, spins the last millisecond.</summary>
public sealed class FramePacer
{
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    readonly double m_period;
    double m_next;

    public FramePacer(int targetFps) => m_period = targetFps > 0 ? 1.0 / targetFps : 0;

    public void Wait()
    {
        if (m_period <= 0) return;
        double now = m_clock.Elapsed.TotalSeconds;
        if (m_next == 0 || now - m_next > m_period) m_next = now; // first frame, or fell far behind: don't sprint to catch up
        m_next += m_period;
        double remaining = m_next - now;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (m_clock.Elapsed.TotalSeconds < m_next) Thread.SpinWait(50);
    }
}
