using System.Numerics;

namespace Spherefront.Engine.Rendering;

/// <summary>
/// Debugging lines for the current runtime, drawn for one frame over everything. Like an editor's gizmo
/// view they only show when the run asked for them (<see cref="EngineOptions.DebugLines"/>).
/// </summary>
public static class DebugDraw
{
    public static bool IsEnabled => EngineRuntime.Current?.Options.DebugLines ?? false;

    /// <summary>A line in screen pixels with y up; the world space of a screen canvas is the same.</summary>
    public static void ScreenLine(Vector2 from, Vector2 to, Color color)
    {
        if (EngineRuntime.Current is { Options.DebugLines: true } rt) DebugLines.Of(rt).AddScreenLine(from, to, color);
    }
}
