/*
 * Checks how TextLayout breaks text into lines, cuts it with an ellipsis, and measures and aligns
 * its runs. Rich text is parsed first and then laid out at size 10 with MonoFont, so the expected
 * numbers can be worked out by hand: 5 pixels per character, 6 in bold, and 12 per line.
 */
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class TextLayoutTests
{
    static readonly MonoFont s_font = new();

    static string[] Lines(TextLayout l) => l.Lines.Select(x => string.Concat(x.Runs.Select(r => r.Text))).ToArray();

    static TextLayout Plain(string text, float? width, bool wrap = true, float align = 0) =>
        TextLayout.Build(RichText.Parse(text), s_font, 10, false, width, wrap, align);

    /// <summary>
    /// "hello world" needs 55 pixels, so 50 wraps it. The space at the break stays in the text of
    /// the upper line, and a closing newline adds an empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, new[] { "hello world" })]
    [InlineData("hello world", 50f, new[] { "hello ", "world" })]   // 5 px per char
    [InlineData("hello world", 30f, new[] { "hello ", "world" })]
    [InlineData("abcdefghij", 30f, new[] { "abcdef", "ghij" })]     // a word wider than the box breaks
    [InlineData("a\nb", 100f, new[] { "a", "b" })]
    [InlineData("a\n", 100f, new[] { "a", "" })]
    [InlineData("one two three", 40f, new[] { "one two ", "three" })]
    public void Wraps_at_spaces_then_inside_long_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Plain(text, width)));
    }

    /// <summary>
    /// The ellipsis needs room too: 50 pixels hold ten characters, so nine letters and the dots
    /// just fit. In 3 pixels not even the dots fit, yet they are still shown.
    /// </summary>
    [Theory]
    [InlineData("Commander Nine", 50f, "Commander\u2026")]   // 5 px per character, the ellipsis too
    [InlineData("Ann", 50f, "Ann")]
    [InlineData("ab cd", 20f, "ab\u2026")]                  // no space left dangling before the dots
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", 20f, "\U0001F600\U0001F600\U0001F600\u2026")] // a pair is one character
    [InlineData("abcdef", 3f, "\u2026")]
    public void A_line_too_wide_for_its_box_ends_in_an_ellipsis_where_it_is_cut(string text, float width, string expected)
    {
        var l = TextLayout.Build(RichText.Parse(text), s_font, 10, false, width, false, ellipsis: true);
        Assert.Equal([expected], Lines(l));
        // 5 is the width of the ellipsis alone, the least that a cut line can take.
        Assert.True(l.Width <= MathF.Max(width, 5f) + 0.001f);
    }

    [Fact]
    public void Without_wrapping_a_line_stays_whole_and_sets_the_width()
    {
        var l = Plain("hello world", 20, wrap: false);
        Assert.Single(l.Lines);
        // 11 characters × 5 = 55, beyond the given width of 20.
        Assert.Equal(55f, l.Width, 3);
        Assert.Equal(12f, l.Height, 3);
    }

    [Fact]
    public void Transparent_span_still_takes_its_width()
    {
        var l = TextLayout.Build(RichText.Parse("ab<color=#00000000>cd</color>ef"), s_font, 10, false, null, false);
        var runs = l.Lines[0].Runs;
        Assert.Equal(3, runs.Count);
        Assert.Equal(0f, runs[1].Color!.Value.A);
        // Two characters of 5 come before the hidden "cd", and "ef" starts after four, at 20.
        Assert.Equal(10f, runs[1].X, 3);
        Assert.Equal(20f, runs[2].X, 3);
        Assert.Equal(30f, l.Width, 3);
    }

    [Fact]
    public void Bold_spans_are_measured_bold()
    {
        var l = TextLayout.Build(RichText.Parse("a<b>bb</b>a"), s_font, 10, false, null, false);
        Assert.Equal(5 + 12 + 5, l.Width, 3);
        // The last a starts after 5 + 2 × 6 = 17.
        Assert.Equal(17f, l.Lines[0].Runs[2].X, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 7.5f)]
    [InlineData(1f, 15f)]
    public void Alignment_ignores_the_trailing_space_of_a_wrapped_line(float align, float firstX)
    {
        // "hello " wraps; its visible width is 25 in a 40 wide box.
        var l = Plain("hello world", 40, align: align);
        Assert.Equal(2, l.Lines.Count);
        // The free space is 40 - 25 = 15, times the alignment: 7.5 in the middle. Counting the
        // trailing space would leave 10 and give 5.
        Assert.Equal(firstX, l.Lines[0].Runs[0].X, 3);
        Assert.Equal(12f, l.Lines[1].Top, 3);
    }
}
