/*
 * Owns one rasterised font texture and finds glyphs in it. Load rasterises the file and fills the
 * index; TryGetGlyph then goes from code point to index and reads the offsets and rectangle out of
 * the font's native arrays. Dispose frees those arrays and the texture, so look-ups have to stop
 * before it.
 */
using Raylib_cs;

namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>A raylib font rasterised at one pixel size, with a code point to glyph look-up.</summary>
public sealed class FontAtlas : IDisposable
{
    readonly Dictionary<int, int> m_index = new();
    Font m_font;

    public int PixelSize { get; }
    public Texture2D Texture => m_font.Texture;
    public int Padding => m_font.GlyphPadding;

    FontAtlas(Font font, int pixelSize)
    {
        m_font = font;
        PixelSize = pixelSize;
    }

    public static unsafe FontAtlas Load(string path, int pixelSize, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
            throw new InvalidDataException($"Could not rasterise font {path} at {pixelSize}px");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = new FontAtlas(font, pixelSize);
        // Glyphs and Recs run in parallel, so one index serves both; a repeated code point keeps
        // its last index.
        for (int i = 0; i < font.GlyphCount; i++) atlas.m_index[font.Glyphs[i].Value] = i;
        return atlas;
    }

    /// <summary>Glyph placement at the atlas size: offset from the line's top-left and the source rectangle.</summary>
    public unsafe bool TryGetGlyph(int codepoint, out float offsetX, out float offsetY, out Rectangle source)
    {
        if (!m_index.TryGetValue(codepoint, out var i))
        {
            offsetX = offsetY = 0;
            source = default;
            return false;
        }
        offsetX = m_font.Glyphs[i].OffsetX;
        offsetY = m_font.Glyphs[i].OffsetY;
        source = m_font.Recs[i];
        // A glyph without area gives false although its offsets are filled in: there is nothing to
        // draw.
        return source.Width > 0 && source.Height > 0;
    }

    public void Dispose()
    {
        if (m_font.Texture.Id != 0) Raylib.UnloadFont(m_font);
        m_font = default;
    }
}
