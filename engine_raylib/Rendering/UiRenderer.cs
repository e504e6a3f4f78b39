using System.Numerics;
using Raylib_cs;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend.Text;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>Draws the UI command list in order over the 3D passes, in screen pixels with y down.</summary>
public sealed class UiRenderer
{
    readonly RaylibFontMetrics m_fonts;
    uint m_lastTexture;
    long m_triangles;
    int m_draws;

    public UiRenderer(RaylibFontMetrics fonts) => m_fonts = fonts;

    /// <summary>UI triangles of the last <see cref="Draw"/>, glyphs counted as two.</summary>
    public long LastTriangles => m_triangles;
    /// <summary>Runs of one texture and clip in the last <see cref="Draw"/>.</summary>
    public int LastDraws => m_draws;

    public void Draw(RenderFrame frame, int targetWidth, int targetHeight)
    {
        m_triangles = 0;
        m_draws = 0;
        m_lastTexture = uint.MaxValue;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, targetWidth, targetHeight, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        // UI meshes come in either winding; the y-down projection would cull half of them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Vector4? clip = null;
        foreach (var cmd in frame.UiCommands)
        {
            if (cmd.Clip != clip)
            {
                Rlgl.DrawRenderBatchActive();
                clip = cmd.Clip;
                ApplyClip(clip, targetHeight);
                m_lastTexture = uint.MaxValue;
            }
            if (cmd.Kind == UiCommandKind.Triangles) DrawTriangles(frame, cmd);
            else if (cmd.Kind == UiCommandKind.Text && !string.IsNullOrEmpty(cmd.Text)) DrawText(cmd);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    static void ApplyClip(Vector4? clip, int targetHeight)
    {
        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(c.X + c.Z) - x), h = Math.Max(0, (int)MathF.Ceiling(c.Y + c.W) - y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, targetHeight - y - h, w, h);
    }

    /// <summary>Rlgl starts a new GL draw when the texture or the primitive kind changes.</summary>
    void UseTexture(uint texture, bool quads)
    {
        uint key = texture * 2 + (quads ? 1u : 0u);
        if (key != m_lastTexture) m_draws++;
        m_lastTexture = key;
        Rlgl.SetTexture(texture);
    }

    void DrawTriangles(RenderFrame frame, in UiCommand cmd)
    {
        var vertices = frame.UiVertices;
        int end = Math.Min(cmd.VertexStart + cmd.VertexCount, vertices.Count);
        int start = Math.Max(0, cmd.VertexStart);
        uint texture = cmd.Texture is Texture2D t ? t.Id : Rlgl.GetTextureIdDefault();
        UseTexture(texture, quads: false);
        m_triangles += Math.Max(0, end - start) / 3;
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = start; i + 2 < end; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                var v = vertices[i + k];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(in UiCommand cmd)
    {
        if (cmd.TextSize <= 0) return;
        var face = m_fonts.Face(cmd.Bold);
        var atlas = face.AtlasFor(cmd.TextSize);
        float scale = cmd.TextSize / atlas.PixelSize;
        float pad = atlas.Padding;
        float texW = atlas.Texture.Width, texH = atlas.Texture.Height;
        float lineHeight = m_fonts.LineHeight(cmd.TextSize);
        var (r, g, b, a) = cmd.TextColor.ToBytes();
        float x = cmd.TextPosition.X, y = cmd.TextPosition.Y;
        // Glyphs sit on whole pixels when drawn at their atlas size, which keeps small text crisp.
        bool snap = MathF.Abs(scale - 1f) < 0.001f;

        UseTexture(atlas.Texture.Id, quads: true);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var c in cmd.Text!)
        {
            if (c == '\n')
            {
                x = cmd.TextPosition.X;
                y += lineHeight;
                continue;
            }
            int cp = face.Resolve(c);
            if (atlas.TryGetGlyph(cp, out var ox, out var oy, out var src))
            {
                float gx = x + (ox - pad) * scale, gy = y + (oy - pad) * scale;
                if (snap) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
                float gw = (src.Width + 2 * pad) * scale, gh = (src.Height + 2 * pad) * scale;
                float u0 = (src.X - pad) / texW, v0 = (src.Y - pad) / texH;
                float u1 = (src.X + src.Width + pad) / texW, v1 = (src.Y + src.Height + pad) / texH;
                Rlgl.CheckRenderBatchLimit(4);
                m_triangles += 2;
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.Normal3f(0, 0, 1);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(gx, gy);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(gx, gy + gh);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(gx + gw, gy + gh);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(gx + gw, gy);
            }
            x += face.Advance(c, cmd.TextSize);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
