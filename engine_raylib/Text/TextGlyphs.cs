using Raylib_cs;

namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>
/// The glyphs text is drawn from: one atlas per pixel size, each glyph rasterised the first time a
/// frame needs it. A frame first <see cref="Require"/>s all of its text, then <see cref="Flush"/>es
/// (one rasteriser call per face and size, one upload per changed atlas), then draws; so no atlas
/// changes under a frame that is half built.
/// </summary>
public sealed unsafe class TextGlyphs : IDisposable
{
    const int BOX_FACE = 255;

    readonly RaylibFontMetrics m_fonts;
    readonly Dictionary<int, GlyphAtlas> m_atlases = new();
    readonly Dictionary<(GlyphAtlas Atlas, int Face), List<int>> m_pending = new();
    readonly HashSet<(int Size, long Key)> m_pendingKeys = new();
    readonly HashSet<GlyphAtlas> m_pendingBoxes = new();

    public TextGlyphs(RaylibFontMetrics fonts) => m_fonts = fonts;

    public RaylibFontMetrics Fonts => m_fonts;

    public GlyphAtlas AtlasFor(float size)
    {
        int px = FontFace.AtlasSizeFor(size);
        if (!m_atlases.TryGetValue(px, out var atlas)) m_atlases[px] = atlas = new GlyphAtlas(px);
        return atlas;
    }

    static long Key(int face, int codepoint) => ((long)face << 32) | (uint)codepoint;

    /// <summary>Notes the glyphs of a text this frame will draw.</summary>
    public void Require(string text, float size, bool bold)
    {
        var atlas = AtlasFor(size);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n') continue;
            var glyph = m_fonts.Resolve(cp, bold);
            if (glyph.Kind == GlyphKind.Box)
            {
                if (!atlas.TryGet(Key(BOX_FACE, 0), out _)) m_pendingBoxes.Add(atlas);
                continue;
            }
            if (glyph.Kind != GlyphKind.Font) continue;
            if (cp == '\t') cp = ' ';
            long key = Key(glyph.FaceIndex, cp);
            if (atlas.TryGet(key, out _) || !m_pendingKeys.Add((atlas.PixelSize, key))) continue;
            if (!m_pending.TryGetValue((atlas, glyph.FaceIndex), out var list)) m_pending[(atlas, glyph.FaceIndex)] = list = new List<int>();
            list.Add(cp);
        }
    }

    /// <summary>Rasterises what was required and uploads changed atlases; needs a live GL context.</summary>
    public void Flush()
    {
        foreach (var ((atlas, face), codepoints) in m_pending) Rasterise(atlas, face, codepoints);
        foreach (var atlas in m_pendingBoxes) AddBox(atlas);
        m_pending.Clear();
        m_pendingKeys.Clear();
        m_pendingBoxes.Clear();
        foreach (var atlas in m_atlases.Values) atlas.Upload();
    }

    void Rasterise(GlyphAtlas atlas, int faceIndex, List<int> codepoints)
    {
        var face = m_fonts.FaceAt(faceIndex);
        int rasterSize = Math.Max(1, (int)MathF.Round(atlas.PixelSize * face.SizeFactor));
        int baseline = face.RasterBaseline(rasterSize);
        var data = face.Data;
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, rasterSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return;
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                int w = g.Image.Data == null ? 0 : g.Image.Width, h = g.Image.Data == null ? 0 : g.Image.Height;
                var coverage = new ReadOnlySpan<byte>(g.Image.Data, w * h);
                if (!atlas.Add(Key(faceIndex, cps[i]), w, h, coverage, g.OffsetX, g.OffsetY - baseline, rasterSize))
                {
                    // Full at its largest: start it afresh; what is missing now comes back next frame.
                    atlas.Clear();
                    return;
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    /// <summary>A hollow box standing on the baseline, as wide as the primary font's own missing-glyph box.</summary>
    void AddBox(GlyphAtlas atlas)
    {
        int px = atlas.PixelSize;
        float advance = m_fonts.BoxAdvance(px, bold: false);
        int w = Math.Max(3, (int)MathF.Round(advance * 0.72f));
        int h = Math.Max(4, (int)MathF.Round(px * 0.62f));
        int stroke = Math.Max(1, (int)MathF.Round(px / 14f));
        var coverage = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x < stroke || y < stroke || x >= w - stroke || y >= h - stroke) coverage[y * w + x] = 255;
        atlas.Add(Key(BOX_FACE, 0), w, h, coverage, MathF.Round((advance - w) * 0.5f), -h, px);
    }

    /// <summary>The atlas slot of a resolved glyph, once <see cref="Flush"/> has run for it.</summary>
    public bool TryGet(GlyphAtlas atlas, ResolvedGlyph glyph, int codepoint, out GlyphSlot slot)
    {
        if (codepoint == '\t') codepoint = ' ';
        slot = default;
        return glyph.Kind switch
        {
            GlyphKind.Font => atlas.TryGet(Key(glyph.FaceIndex, codepoint), out slot),
            GlyphKind.Box => atlas.TryGet(Key(BOX_FACE, 0), out slot),
            _ => false,
        };
    }

    public void Dispose()
    {
        foreach (var atlas in m_atlases.Values) atlas.Dispose();
        m_atlases.Clear();
    }
}
