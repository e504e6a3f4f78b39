using Raylib_cs;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>Draws the frame's debugging lines one pixel wide over everything, in y-down window pixels.</summary>
public static class DebugLineRenderer
{
    public static void Draw(IReadOnlyList<DebugLine> lines, int targetWidth, int targetHeight)
    {
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, targetWidth, targetHeight, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Begin(DrawMode.Lines);
        foreach (var line in lines)
        {
            var (r, g, b, a) = line.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.Vertex2f(line.From.X, line.From.Y);
            Rlgl.Vertex2f(line.To.X, line.To.Y);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }
}
