/*
 * Compares glyph advances read from the bold DejaVu file with those raylib reports, then checks
 * widths, line height, substitute characters, atlas sizes and the refusal of broken files.
 * TrueTypeMetrics is tested directly on the file, while RaylibFontMetrics and its faces are tested
 * as the layer above it. The font files must be present in the default directory, and no window is
 * opened.
 */
using Raylib_cs;
using Spherefront.Engine.RaylibBackend.Text;

namespace Spherefront.EndToEnd.Tests.Backend;

/// <summary>The TrueType reader and the metrics built on it; raylib's own rasteriser is the reference.</summary>
public class FontMetricsTests
{
    static readonly string s_fonts = RaylibFontMetrics.DefaultDirectory;
    static string Bold => Path.Combine(s_fonts, "DejaVuSans-Bold.ttf");

    [Fact]
    public unsafe void Advances_agree_with_raylibs_rasteriser_for_every_baked_code_point()
    {
        // Raylib keeps (int)(advance * scale); our unrounded advance must truncate to the same number.
        const int SIZE = 64;
        var metrics = TrueTypeMetrics.Load(Bold);
        var codepoints = FontCharset.Wanted().Where(metrics.HasGlyph).ToArray();
        // Guards the filter above: a glyph lookup that lost the arrow would otherwise just shrink
        // the comparison and pass.
        Assert.Contains('→', codepoints.Select(c => (char)c));
        var data = File.ReadAllBytes(Bold);
        GlyphInfo* glyphs;
        // The arrays need pinning only during the call. The glyphs come back in memory raylib
        // allocates, so they must be released in the finally block, with the same count.
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, SIZE, cps, codepoints.Length, FontType.Default);
        try
        {
            float scale = metrics.ScaleForPixelHeight(SIZE);
            // Mismatches are collected so that one failing run lists them all.
            var wrong = new List<string>();
            for (int i = 0; i < codepoints.Length; i++)
            {
                Assert.Equal(codepoints[i], glyphs[i].Value);
                // Raylib leaves inkless glyphs other than the space (the no-break space) without an advance.
                if (glyphs[i].Image.Width == 0 && codepoints[i] != ' ') continue;
                int ours = (int)(metrics.AdvanceUnits(codepoints[i]) * scale);
                if (ours != glyphs[i].AdvanceX) wrong.Add($"U+{codepoints[i]:X4} ours {ours} raylib {glyphs[i].AdvanceX} image {glyphs[i].Image.Width}");
            }
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    [Fact]
    public void Widths_scale_with_size_and_lines_follow_the_fonts_vertical_metrics()
    {
        using var fonts = RaylibFontMetrics.FromDirectory(s_fonts);
        foreach (var c in "Wi •×→é")
        {
            // Holds only for unrounded widths: 12.4 rounded to 12 would double to 24, while 24.8
            // rounds to 25.
            Assert.Equal(2 * fonts.CharWidth(c, 20, true), fonts.CharWidth(c, 40, true), 3);
            Assert.True(fonts.CharWidth(c, 20, true) > 0);
        }
        Assert.True(fonts.CharWidth('W', 30, bold: true) > fonts.CharWidth('W', 30, bold: false));
        var m = fonts.Bold.Metrics;
        // Descent is negative, so subtracting it adds the depth below the baseline. With ascent
        // 900, descent -200 and gap 110, a size of 30 gives 30 * 1210 / 1100 = 33.
        Assert.Equal(30f * (m.Ascent - m.Descent + m.LineGap) / (m.Ascent - m.Descent), fonts.LineHeight(30), 3);
    }

    [Fact]
    public void Characters_the_font_cannot_draw_measure_and_draw_as_a_question_mark()
    {
        using var fonts = RaylibFontMetrics.FromDirectory(s_fonts);
        var face = fonts.Bold;
        Assert.Equal('?', face.Resolve('\u4E2D'));
        Assert.Equal(' ', face.Resolve('\t'));
        Assert.Equal('é', face.Resolve('é'));
        Assert.Equal(fonts.CharWidth('?', 24, true), fonts.CharWidth('\u4E2D', 24, true));
    }

    /// <summary>
    /// Sizes between two atlases go up, as 12.5 does to 14. Below 12 the smallest atlas serves, and
    /// above 160 the largest does.
    /// </summary>
    [Theory]
    [InlineData(5f, 12)]
    [InlineData(12f, 12)]
    [InlineData(12.5f, 14)]
    [InlineData(33f, 40)]
    [InlineData(160f, 160)]
    [InlineData(400f, 160)]
    public void Text_draws_from_the_nearest_atlas_at_or_above_its_size(float size, int atlas) =>
        Assert.Equal(atlas, FontFace.AtlasSizeFor(size));

    [Fact]
    public void Malformed_font_files_are_rejected_with_a_clear_error()
    {
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse("not a font at all"u8.ToArray()));
        Assert.Contains("not a TrueType font", e.Message);
        // The first 200 bytes keep a valid signature but lose table data, so this gets past the
        // check that the text above fails.
        var truncated = File.ReadAllBytes(Bold)[..200];
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(truncated, "cut.ttf"));
        Assert.Throws<FileNotFoundException>(() => new FontFace(Path.Combine(s_fonts, "missing.ttf")));
    }
}
