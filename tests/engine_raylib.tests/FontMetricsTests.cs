using Raylib_cs;
using Spherefront.Engine.RaylibBackend.Text;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.RaylibBackend.Tests;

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
        // Printable ASCII, Latin-1, Greek and Cyrillic, and the arrows and symbols the interface uses.
        var wanted = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Enumerable.Range(0x370, 0x90))
            .Concat(Enumerable.Range(0x400, 0x100)).Concat([0x2026, 0x2190, 0x2192, 0x2605, 0x2713]);
        var codepoints = wanted.Where(metrics.HasGlyph).ToArray();
        Assert.Contains('→', codepoints.Select(c => (char)c));
        var data = File.ReadAllBytes(Bold);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, SIZE, cps, codepoints.Length, FontType.Default);
        try
        {
            float scale = metrics.ScaleForPixelHeight(SIZE);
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
        var fonts = RaylibFontMetrics.FromDirectory(s_fonts);
        foreach (var c in "Wi •×→é")
        {
            Assert.Equal(2 * fonts.CharWidth(c, 20, true), fonts.CharWidth(c, 40, true), 3);
            Assert.True(fonts.CharWidth(c, 20, true) > 0);
        }
        Assert.True(fonts.CharWidth('W', 30, bold: true) > fonts.CharWidth('W', 30, bold: false));
        var m = fonts.Bold.Metrics;
        Assert.Equal(30f * (m.Ascent - m.Descent + m.LineGap) / (m.Ascent - m.Descent), fonts.LineHeight(30), 3);
    }

    [Theory]
    // code point, bold, what draws it
    [InlineData(0x00E9, true, "DejaVuSans-Bold.ttf")]      // é
    [InlineData(0x03A9, false, "DejaVuSans.ttf")]          // Greek capital omega
    [InlineData(0x0416, true, "DejaVuSans-Bold.ttf")]      // Cyrillic zhe
    [InlineData(0x4E2D, true, "WenQuanYiMicroHei.ttf")] // a Chinese character
    [InlineData(0x3042, false, "WenQuanYiMicroHei.ttf")] // hiragana a
    [InlineData(0xD55C, false, "WenQuanYiMicroHei.ttf")] // a Hangul syllable
    [InlineData(0x1F600, false, "DejaVuSans.ttf")]         // the primary face has a few emoji of its own
    [InlineData(0x1F3AE, true, "SymbolaEmoji.ttf")]        // video game controller
    [InlineData(0x1F680, false, "SymbolaEmoji.ttf")]       // rocket
    [InlineData(0xE000, false, "box")]                     // private use: no font has it
    [InlineData(0x10FFFD, true, "box")]
    [InlineData(0xFE0F, false, "nothing")]                 // variation selector
    [InlineData(0x200D, false, "nothing")]                 // zero-width joiner
    public void Every_code_point_is_drawn_by_the_first_font_that_has_it_or_by_a_box(int codepoint, bool bold, string expected)
    {
        var fonts = RaylibFontMetrics.FromDirectory(s_fonts);
        var glyph = fonts.Resolve(codepoint, bold);
        string actual = glyph.Kind switch
        {
            GlyphKind.Font => Path.GetFileName(glyph.Face!.Path),
            GlyphKind.Box => "box",
            _ => "nothing",
        };
        Assert.Equal(expected, actual);
        float width = fonts.CharWidth(codepoint, 24, bold);
        if (expected == "nothing") Assert.Equal(0f, width);
        else Assert.True(width > 0, $"U+{codepoint:X4} measures {width}");
        if (expected == "box") Assert.Equal(fonts.BoxAdvance(24, bold), width);
    }

    [Fact]
    public void Fallback_faces_are_scaled_to_the_primary_faces_em_and_measured_as_drawn()
    {
        var fonts = RaylibFontMetrics.FromDirectory(s_fonts);
        var cjk = fonts.Fallbacks[0];
        var m = fonts.Regular.Metrics;
        float em = 24f * m.UnitsPerEm / (m.Ascent - m.Descent);
        // Ideographs are one em wide; unscaled, this face's would be 12% narrower than the interface's em.
        Assert.Equal(em, fonts.CharWidth(0x4E2D, 24, false), 1);
        Assert.Equal(cjk.Metrics.AdvanceUnits(0x4E2D) * cjk.Metrics.ScaleForPixelHeight(24 * cjk.SizeFactor), fonts.CharWidth(0x4E2D, 24, false), 3);
        // A tab is drawn as a space.
        Assert.Equal(fonts.CharWidth(' ', 24, true), fonts.CharWidth('\t', 24, true));
    }

    [Fact]
    public void Text_layout_measures_mixed_scripts_with_the_fonts_that_draw_them()
    {
        var fonts = RaylibFontMetrics.FromDirectory(s_fonts);
        const string NAME = "Li \u5C0F\u9F99 \U0001F680\uE000";
        var layout = TextLayout.Build([new TextSpan(NAME, null, false)], fonts, 30, true, null, false);
        float sum = NAME.EnumerateRunes().Sum(r => fonts.CharWidth(r.Value, 30, true));
        Assert.Equal(sum, layout.Width, 2);
        // Cut with an ellipsis in a box narrower than the name: "…" at the end, and the line fits.
        var cut = TextLayout.Build([new TextSpan(NAME, null, false)], fonts, 30, true, sum * 0.75f, false, ellipsis: true);
        var line = Assert.Single(cut.Lines);
        string shown = string.Concat(line.Runs.Select(r => r.Text));
        Assert.EndsWith("\u2026", shown);
        Assert.True(line.Width <= sum * 0.75f + 0.01f);
        Assert.StartsWith("Li \u5C0F", shown);
    }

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
        var truncated = File.ReadAllBytes(Bold)[..200];
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(truncated, "cut.ttf"));
        Assert.Throws<FileNotFoundException>(() => new FontFace(Path.Combine(s_fonts, "missing.ttf")));
        Assert.Throws<FileNotFoundException>(() => RaylibFontMetrics.FromDirectory(Path.GetTempPath()));
    }
}
