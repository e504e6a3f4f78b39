using System.Numerics;
using Raylib_cs;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend.Text;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws the UI command list in order over the 3D passes, in screen pixels with y down. The whole list is
/// written into one vertex buffer (text as glyph quads) and drawn in runs that share a texture and a clip:
/// feeding rlgl vertex by vertex cost more than the drawing itself.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly record struct Run(uint Texture, Vector4? Clip, int First, int Count);

    readonly RaylibFontMetrics m_fonts;
    readonly TextGlyphs m_glyphs;
    readonly UiShader m_shader;
    readonly UiVertexBuffer m_buffer;
    readonly List<Run> m_runs = new();
    UiBatchVertex[] m_vertices = new UiBatchVertex[4096];
    int m_count;
    long m_triangles;
    int m_draws;

    public UiRenderer(RaylibFontMetrics fonts)
    {
        m_fonts = fonts;
        m_glyphs = new TextGlyphs(fonts);
        m_shader = UiShader.Create();
        m_buffer = new UiVertexBuffer(m_shader.PositionLocation, m_shader.UvLocation, m_shader.ColorLocation);
    }

    /// <summary>UI triangles of the last <see cref="Draw"/>, glyphs counted as two.</summary>
    public long LastTriangles => m_triangles;
    /// <summary>GL draws of the last <see cref="Draw"/>: runs of one texture and clip.</summary>
    public int LastDraws => m_draws;

    /// <summary>Writes the frame's UI into the vertex buffer; call before any draw of the frame (see <see cref="SceneRenderer"/>).</summary>
    public void Prepare(RenderFrame frame)
    {
        Build(frame);
        m_triangles = m_count / 3;
        m_draws = m_runs.Count;
        if (m_runs.Count > 0) m_buffer.Upload(m_vertices, m_count);
    }

    /// <summary>Draws what <see cref="Prepare"/> wrote.</summary>
    public void Draw(int targetWidth, int targetHeight)
    {
        if (m_runs.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.DisableDepthTest();
        // UI meshes come in either winding; the y-down projection would cull half of them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        m_shader.Begin(targetWidth, targetHeight);
        m_buffer.Bind();
        Rlgl.ActiveTextureSlot(0);
        Vector4? clip = null;
        Rlgl.DisableScissorTest();
        foreach (var run in m_runs)
        {
            if (run.Clip != clip)
            {
                clip = run.Clip;
                ApplyClip(clip, targetHeight);
            }
            Rlgl.EnableTexture(run.Texture);
            UiVertexBuffer.Draw(run.First, run.Count);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    void Build(RenderFrame frame)
    {
        m_count = 0;
        m_runs.Clear();
        foreach (var cmd in frame.UiCommands)
            if (cmd.Kind == UiCommandKind.Text && !string.IsNullOrEmpty(cmd.Text) && cmd.TextSize > 0)
                m_glyphs.Require(cmd.Text, cmd.TextSize, cmd.Bold);
        m_glyphs.Flush();
        foreach (var cmd in frame.UiCommands)
        {
            int start = m_count;
            uint texture;
            if (cmd.Kind == UiCommandKind.Triangles)
            {
                texture = cmd.Texture is Texture2D t ? t.Id : Rlgl.GetTextureIdDefault();
                AddTriangles(frame, cmd);
            }
            else if (cmd.Kind == UiCommandKind.Text && !string.IsNullOrEmpty(cmd.Text) && cmd.TextSize > 0)
                texture = AddText(cmd);
            else continue;
            int added = m_count - start;
            if (added == 0) continue;
            if (m_runs.Count > 0 && m_runs[^1] is var last && last.Texture == texture && last.Clip == cmd.Clip && last.First + last.Count == start)
                m_runs[^1] = last with { Count = last.Count + added };
            else m_runs.Add(new Run(texture, cmd.Clip, start, added));
        }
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

    void Reserve(int more)
    {
        if (m_vertices.Length < m_count + more) Array.Resize(ref m_vertices, Math.Max(m_count + more, m_vertices.Length * 2));
    }

    void AddTriangles(RenderFrame frame, in UiCommand cmd)
    {
        var vertices = frame.UiVertices;
        int end = Math.Min(cmd.VertexStart + cmd.VertexCount, vertices.Count);
        int start = Math.Max(0, cmd.VertexStart);
        int whole = Math.Max(0, end - start) / 3 * 3;
        Reserve(whole);
        for (int i = start; i < start + whole; i++)
        {
            var v = vertices[i];
            var (r, g, b, a) = v.Color.ToBytes();
            m_vertices[m_count++] = new UiBatchVertex { Position = v.Position, Uv = v.Uv, Color = UiBatchVertex.Pack(r, g, b, a) };
        }
    }

    /// <returns>The atlas texture the glyphs were taken from.</returns>
    uint AddText(in UiCommand cmd)
    {
        var primary = m_fonts.Face(cmd.Bold);
        var atlas = m_glyphs.AtlasFor(cmd.TextSize);
        float scale = cmd.TextSize / atlas.PixelSize;
        const float PAD = GlyphAtlas.PAD;
        float texW = atlas.Width, texH = atlas.Height;
        float lineHeight = m_fonts.LineHeight(cmd.TextSize);
        // Every face's glyphs hang from the primary face's baseline, rounded as the primary's own atlas rounds it.
        float baseline = primary.RasterBaseline(atlas.PixelSize) * scale;
        var (r, g, b, a) = cmd.TextColor.ToBytes();
        uint color = UiBatchVertex.Pack(r, g, b, a);
        float x = cmd.TextPosition.X, y = cmd.TextPosition.Y;
        var text = cmd.Text!;
        Reserve(text.Length * 12);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                x = cmd.TextPosition.X;
                y += lineHeight;
                continue;
            }
            var glyph = m_fonts.Resolve(cp, cmd.Bold);
            if (m_glyphs.TryGet(atlas, glyph, cp, out var slot) && slot.Width > 0 && slot.Height > 0)
            {
                float faceScale = glyph.Kind == GlyphKind.Font ? glyph.Face!.SizeFactor : 1f;
                float s = cmd.TextSize * faceScale / slot.RasterSize;
                float gx = x + (slot.OffsetX - PAD) * s, gy = y + baseline + (slot.OffsetY - PAD) * s;
                // Glyphs sit on whole pixels when drawn at their raster size, which keeps small text crisp.
                if (MathF.Abs(s - 1f) < 0.001f) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
                float gw = (slot.Width + 2 * PAD) * s, gh = (slot.Height + 2 * PAD) * s;
                float u0 = (slot.X - PAD) / texW, v0 = (slot.Y - PAD) / texH;
                float u1 = (slot.X + slot.Width + PAD) / texW, v1 = (slot.Y + slot.Height + PAD) / texH;
                var tl = new UiBatchVertex { Position = new(gx, gy), Uv = new(u0, v0), Color = color };
                var bl = new UiBatchVertex { Position = new(gx, gy + gh), Uv = new(u0, v1), Color = color };
                var br = new UiBatchVertex { Position = new(gx + gw, gy + gh), Uv = new(u1, v1), Color = color };
                var tr = new UiBatchVertex { Position = new(gx + gw, gy), Uv = new(u1, v0), Color = color };
                m_vertices[m_count++] = tl; m_vertices[m_count++] = bl; m_vertices[m_count++] = br;
                m_vertices[m_count++] = tl; m_vertices[m_count++] = br; m_vertices[m_count++] = tr;
                // The fallback faces have no bold: drawn twice, a little apart, they keep up with the bold type beside them.
                if (cmd.Bold && glyph.FaceIndex >= RaylibFontMetrics.FIRST_FALLBACK)
                {
                    var shift = new Vector2(MathF.Max(1f, cmd.TextSize / 30f), 0f);
                    tl.Position += shift; bl.Position += shift; br.Position += shift; tr.Position += shift;
                    m_vertices[m_count++] = tl; m_vertices[m_count++] = bl; m_vertices[m_count++] = br;
                    m_vertices[m_count++] = tl; m_vertices[m_count++] = br; m_vertices[m_count++] = tr;
                }
            }
            x += m_fonts.CharWidth(cp, cmd.TextSize, cmd.Bold);
        }
        return atlas.Texture.Id;
    }

    public void Dispose()
    {
        m_buffer.Dispose();
        m_shader.Dispose();
        m_glyphs.Dispose();
    }
}
