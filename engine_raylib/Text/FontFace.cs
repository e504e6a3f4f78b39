using Raylib_cs;

namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>
/// One TrueType face: exact metrics from the file, and glyph atlases rasterised on demand at a ladder
/// of pixel sizes. Text draws from the nearest atlas at or above the requested size, scaled down a
/// little, so it stays sharp at every canvas scale.
/// </summary>
public sealed class FontFace : IDisposable
{
    static readonly int[] s_atlasSizes = [12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];

    readonly string m_path;
    readonly TrueTypeMetrics m_metrics;
    readonly HashSet<int> m_supported;
    readonly int[] m_codepoints;
    readonly Dictionary<int, FontAtlas> m_atlases = new();
    readonly int m_fallback;

    public string Path => m_path;
    public TrueTypeMetrics Metrics => m_metrics;

    public FontFace(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file not found: {path}", path);
        m_path = path;
        m_metrics = TrueTypeMetrics.Load(path);
        // Only code points the font really has: others would rasterise as empty boxes.
        m_codepoints = FontCharset.Wanted().Where(m_metrics.HasGlyph).Append(' ').Distinct().ToArray();
        m_supported = new HashSet<int>(m_codepoints);
        m_fallback = m_supported.Contains('?') ? '?' : ' ';
    }

    /// <summary>The code point actually drawn for a character (unknown ones become '?').</summary>
    public int Resolve(char c)
    {
        if (c == '\t') return ' ';
        return m_supported.Contains(c) ? c : m_fallback;
    }

    public float Advance(char c, float size) => m_metrics.AdvanceUnits(Resolve(c)) * m_metrics.ScaleForPixelHeight(size);

    public float LineHeight(float size) =>
        (m_metrics.Ascent - m_metrics.Descent + m_metrics.LineGap) * m_metrics.ScaleForPixelHeight(size);

    /// <summary>Smallest atlas size that is not smaller than the requested size (or the largest one).</summary>
    public static int AtlasSizeFor(float size)
    {
        foreach (var s in s_atlasSizes)
            if (s >= size - 0.01f) return s;
        return s_atlasSizes[^1];
    }

    /// <summary>Needs a live GL context.</summary>
    public FontAtlas AtlasFor(float size)
    {
        int px = AtlasSizeFor(size);
        if (!m_atlases.TryGetValue(px, out var atlas))
        {
            atlas = FontAtlas.Load(m_path, px, m_codepoints);
            m_atlases[px] = atlas;
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in m_atlases.Values) a.Dispose();
        m_atlases.Clear();
    }
}
