using System.Numerics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Rendering;

/// <summary>
/// The debugging lines of one runtime: components add them during the frame, the render step hands them
/// to the backend over everything else, and the next frame starts empty. Nothing is kept unless
/// <see cref="EngineOptions.DebugLines"/> turned drawing on.
/// </summary>
public sealed class DebugLines
{
    readonly EngineRuntime m_runtime;
    readonly List<DebugLine> m_pending = new();

    DebugLines(EngineRuntime runtime)
    {
        m_runtime = runtime;
        runtime.AddRenderStage(MoveToFrame);
    }

    public static DebugLines Of(EngineRuntime runtime) => runtime.GetOrAddService(r => new DebugLines(r));

    public bool Enabled => m_runtime.Options.DebugLines;

    /// <summary>Lines waiting for this frame's render.</summary>
    public IReadOnlyList<DebugLine> Pending => m_pending;

    /// <summary>A line between two points in screen pixels with y up (the world space of screen canvases).</summary>
    public void AddScreenLine(Vector2 from, Vector2 to, Color color)
    {
        if (!Enabled) return;
        float h = m_runtime.Screen.Height;
        m_pending.Add(new DebugLine(new Vector2(from.X, h - from.Y), new Vector2(to.X, h - to.Y), color));
    }

    void MoveToFrame(RenderFrame frame)
    {
        frame.DebugLines.AddRange(m_pending);
        m_pending.Clear();
    }
}
