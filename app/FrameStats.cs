using System.Diagnostics;
using System.Globalization;

namespace Spherefront.App;

/// <summary>Frame counts and per-frame costs of a limited run, printed at the end.</summary>
public sealed class FrameStats
{
    /// <summary>Frames left out of the steady figures: loading, the first spawns and the JIT warming up.</summary>
    public const int WARM_UP_FRAMES = 60;

    readonly Func<double> m_now;
    readonly double m_start;
    readonly List<double> m_frameEnds = new();
    double m_simulationMs, m_drawingMs, m_pacingMs;
    double m_steadySimulationMs, m_steadyDrawingMs;
    int m_intervalFirst;
    double m_intervalSimulationMs, m_intervalDrawingMs, m_intervalPacingMs;

    public int Frames { get; private set; }

    public FrameStats() : this(StopwatchSeconds()) { }

    /// <param name="now">Seconds on any steady clock; tests hand in their own.</param>
    public FrameStats(Func<double> now)
    {
        m_now = now;
        m_start = now();
    }

    static Func<double> StopwatchSeconds()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }

    /// <param name="pacingMs">Part of the drawing time spent waiting for the frame rate, reported apart.</param>
    public void Add(double simulationMs, double drawingMs, double pacingMs = 0)
    {
        Frames++;
        m_simulationMs += simulationMs;
        m_drawingMs += drawingMs - pacingMs;
        m_pacingMs += pacingMs;
        if (Frames > WARM_UP_FRAMES)
        {
            m_steadySimulationMs += simulationMs;
            m_steadyDrawingMs += drawingMs - pacingMs;
        }
        m_intervalSimulationMs += simulationMs;
        m_intervalDrawingMs += drawingMs - pacingMs;
        m_intervalPacingMs += pacingMs;
        m_frameEnds.Add(m_now());
    }

    /// <summary>
    /// Once <paramref name="frames"/> frames have passed since the last interval: their frame rate, slowest frames
    /// and costs, and a fresh interval begins; else null. A long run (a lobby, then a battle) is read in parts.
    /// </summary>
    public string? TakeInterval(int frames)
    {
        int count = Frames - m_intervalFirst;
        if (count < frames || count < 2) return null;
        double start = m_intervalFirst > 0 ? m_frameEnds[m_intervalFirst - 1] : m_start;
        double seconds = m_frameEnds[^1] - start;
        double longest = 0;
        for (int i = m_intervalFirst; i < Frames; i++) longest = Math.Max(longest, m_frameEnds[i] - (i > 0 ? m_frameEnds[i - 1] : m_start));
        var text = string.Format(CultureInfo.InvariantCulture,
            "frames {0}-{1}: {2:F1} fps, {3:F2} ms/frame, longest {4:F2} ms, simulation {5:F2} ms/frame, drawing {6:F2} ms/frame, pacing {7:F2} ms/frame",
            m_intervalFirst + 1, Frames, seconds > 0 ? count / seconds : 0, seconds * 1000 / count, longest * 1000,
            m_intervalSimulationMs / count, m_intervalDrawingMs / count, m_intervalPacingMs / count);
        m_intervalFirst = Frames;
        m_intervalSimulationMs = m_intervalDrawingMs = m_intervalPacingMs = 0;
        return text;
    }

    public string Summary()
    {
        double seconds = m_now() - m_start;
        double fps = seconds > 0 ? Frames / seconds : 0;
        int n = Math.Max(1, Frames);
        var text = string.Format(CultureInfo.InvariantCulture,
            "{0} frames in {1:F2} s: {2:F1} fps, simulation {3:F2} ms/frame, drawing {4:F2} ms/frame",
            Frames, seconds, fps, m_simulationMs / n, m_drawingMs / n);
        if (m_pacingMs > 0) text += string.Format(CultureInfo.InvariantCulture, ", pacing {0:F2} ms/frame", m_pacingMs / n);
        return text;
    }

    /// <summary>The run after its warm-up: frame rate, the slowest frames, and the main thread's costs;
    /// null when the run is too short to have one.</summary>
    public string? SteadySummary()
    {
        int steady = Frames - WARM_UP_FRAMES;
        if (steady < 2) return null;
        double start = m_frameEnds[WARM_UP_FRAMES - 1];
        double seconds = m_frameEnds[^1] - start;
        if (!(seconds > 0)) return null;
        var gaps = new double[steady];
        for (int i = 0; i < steady; i++) gaps[i] = m_frameEnds[WARM_UP_FRAMES + i] - m_frameEnds[WARM_UP_FRAMES + i - 1];
        Array.Sort(gaps);
        double p95 = gaps[Math.Min(steady - 1, (int)Math.Ceiling(steady * 0.95) - 1)] * 1000;
        return string.Format(CultureInfo.InvariantCulture,
            "steady (frames {0}-{1}): {2:F1} fps, 95% of frames within {3:F2} ms, longest {4:F2} ms, simulation {5:F2} ms/frame, drawing {6:F2} ms/frame",
            WARM_UP_FRAMES + 1, Frames, steady / seconds, p95, gaps[^1] * 1000, m_steadySimulationMs / steady, m_steadyDrawingMs / steady);
    }
}
