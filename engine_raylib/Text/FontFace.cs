namespace Spherefront.Engine.RaylibBackend.Text;

/// <summary>
/// One TrueType face: exact metrics from the file and the file's bytes for the rasteriser.
/// <see cref="SizeFactor"/> scales a fallback face so that its em matches the primary face's:
/// stb_truetype sizes a face by ascent minus descent, which differs between fonts by more than 10%.
/// </summary>
public sealed class FontFace
{
    static readonly int[] s_atlasSizes = [12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];

    readonly TrueTypeMetrics m_metrics;
    byte[]? m_data;

    public string Path { get; }
    public TrueTypeMetrics Metrics => m_metrics;
    /// <summary>Pixel size this face is drawn at for a requested size of 1.</summary>
    public float SizeFactor { get; }
    /// <summary>The file, read when the first glyph is rasterised.</summary>
    public byte[] Data => m_data ??= File.ReadAllBytes(Path);

    public FontFace(string path, FontFace? matchEmOf = null)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font file not found: {path}", path);
        Path = path;
        m_metrics = TrueTypeMetrics.Load(path);
        SizeFactor = matchEmOf == null ? 1f : EmPerPixelHeight(matchEmOf.m_metrics) / EmPerPixelHeight(m_metrics);
    }

    static float EmPerPixelHeight(TrueTypeMetrics m) => (float)m.UnitsPerEm / (m.Ascent - m.Descent);

    public bool Has(int codepoint) => m_metrics.HasGlyph(codepoint);

    public float Advance(int codepoint, float size) => m_metrics.AdvanceUnits(codepoint) * m_metrics.ScaleForPixelHeight(size * SizeFactor);

    /// <summary>Distance from the line's top to the baseline, as raylib rounds it for a face rasterised at this pixel size.</summary>
    public int RasterBaseline(int pixelSize) => (int)(m_metrics.Ascent * m_metrics.ScaleForPixelHeight(pixelSize));

    public float LineHeight(float size) =>
        (m_metrics.Ascent - m_metrics.Descent + m_metrics.LineGap) * m_metrics.ScaleForPixelHeight(size * SizeFactor);

    /// <summary>Smallest atlas size that is not smaller than the requested size (or the largest one).</summary>
    public static int AtlasSizeFor(float size)
    {
        foreach (var s in s_atlasSizes)
            if (s >= size - 0.01f) return s;
        return s_atlasSizes[^1];
    }
}
