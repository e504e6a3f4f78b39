using System.Diagnostics;
using System.Globalization;

namespace Spherefront.App;

/// <summary>Frame counts and per-frame costs of a limited run, printed at the end.</summary>
public sealed class FrameStats
{
    readonly Stopwatch m_wall = Stopwatch.StartNew();
    double m_simulationMs, m_drawingMs;

    public int Frames { get; private set; }

    public void Add(double simulationMs, double drawingMs)
    {
        Frames++;
        m_simulationMs += simulationMs;
        m_drawingMs += drawingMs;
    }

    public string Summary()
    {
        double seconds = m_wall.Elapsed.TotalSeconds;
        double fps = seconds > 0 ? Frames / seconds : 0;
        int n = Math.Max(1, Frames);
        return string.Format(CultureInfo.InvariantCulture,
            "{0} frames in {1:F2} s: {2:F1} fps, simulation {3:F2} ms/frame, drawing {4:F2} ms/frame",
            Frames, seconds, fps, m_simulationMs / n, m_drawingMs / n);
    }
}
