using System.Numerics;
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
        // The 3D passes leave their camera in rlgl's matrices, which its batch applies to every vertex.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(RaylibMatrix.FromEngine(Matrix4x4.CreateOrthographicOffCenter(0, targetWidth, targetHeight, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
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
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }
}
