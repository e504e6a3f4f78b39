/*
 * Adds each frame's figures into one running sum and counts the frames, so the summary can divide
 * by that count.
 */
using System.Globalization;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>Sums of <see cref="RenderStats"/> over a run, printed as per-frame averages.</summary>
public sealed class RenderStatsTotals
{
    /// <summary>
    /// Not readonly: calling Add on a readonly struct field would change a temporary copy and leave
    /// the sum at zero.
    /// </summary>
    RenderStats m_sum;

    public int Frames { get; private set; }

    public void Add(in RenderStats frame)
    {
        m_sum.Add(frame);
        Frames++;
    }

    public string Summary()
    {
        // At least 1, so a run without frames prints zeros, not NaN; as a double it keeps
        // fractions.
        double n = Math.Max(1, Frames);
        // Placeholder numbers follow argument order, not text order: batching is argument 9 but
        // prints before UI, 7.
        return string.Format(CultureInfo.InvariantCulture,
            "rendering per frame: {0:F0} draw calls, {1:F0} instances, {2:F0} vertices, {3:F0} triangles, UI {4:F0} triangles in {5:F0} draws; "
            + "3D {6:F2} ms (batching {9:F2}, instance upload {10:F2}), UI {7:F2} ms, present {8:F2} ms; backend in all {11:F2} ms",
            m_sum.DrawCalls / n, m_sum.Instances / n, m_sum.Vertices / n, m_sum.Triangles / n, m_sum.UiTriangles / n, m_sum.UiDraws / n,
            m_sum.SceneMs / n, m_sum.UiMs / n, m_sum.PresentMs / n, m_sum.BatchMs / n, m_sum.UploadMs / n, m_sum.BackendMs / n);
    }
}
