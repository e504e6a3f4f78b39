using System.Diagnostics;
using System.Globalization;

namespace Spherefront.App;

/// <summary>Frame counts and per-frame costs of a limited run, printed at the end.</summary>
public sealed class FrameStats
{
    readonly Stopwatch m_wall = Stopwatch.StartNew();
    double m_simulationMs, m_drawingMs, m_pacingMs;

    public int Frames { get; private set; }

    /// <param name="pacingMs">Part of the drawing time spent waiting for the frame rate, reported apart.</param>
    public void Add(double simulationMs, double drawingMs, double pacingMs = 0)
    {
        Frames++;
        m_simulationMs += simulationMs;
        m_drawingMs += drawingMs - pacingMs;
        m_pacingMs += pacingMs;
    }

    public string Summary()
    {
        double seconds = m_wall.Elapsed.TotalSeconds;
        double fps = seconds > 0 ? Frames / seconds : 0;
        int n = Math.Max(1, Frames);
        var text = string.Format(CultureInfo.InvariantCulture,
            "{0} frames in {1:F2} s: {2:F1} fps, simulation {3:F2} ms/frame, drawing {4:F2} ms/frame",
            Frames, seconds, fps, m_simulationMs / n, m_drawingMs / n);
        if (m_pacingMs > 0) text += string.Format(CultureInfo.InvariantCulture, ", pacing {0:F2} ms/frame", m_pacingMs / n);
        return text;
    }
}
