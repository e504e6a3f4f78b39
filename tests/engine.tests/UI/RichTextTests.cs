/*
 * Checks how marked-up text is split into spans, each with its text, an optional colour and a bold
 * flag. The theory flattens all spans into one string, so a row shows both the split and the
 * styles. Tags that are unknown, malformed or not properly paired stay in the text as typed, in
 * Parse and in Strip alike.
 */
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class RichTextTests
{
    // Each span written as text|colour-hex-or-dash|b-or-dash, spans joined by " ; ".
    [Theory]
    [InlineData("plain", "plain|-|-")]
    [InlineData("a<color=#FF000080>red</color>b", "a|-|- ; red|#FF000080|- ; b|-|-")]
    [InlineData("<color=#00FF00>g</color>", "g|#00FF00FF|-")]
    [InlineData("<color=#ABC>x</color>", "x|#AABBCCFF|-")]
    [InlineData("<color=red>r</color>", "r|#FF0000FF|-")]
    [InlineData("<color=\"orange\">o</color>", "o|#FFA500FF|-")]
    [InlineData("<b>bold</b> x", "bold|-|b ;  x|-|-")]
    [InlineData("<b>1<color=blue>2</color>3</b>", "1|-|b ; 2|#0000FFFF|b ; 3|-|b")]
    [InlineData("<color=red>1<color=#00FF00>2</color>3</color>", "1|#FF0000FF|- ; 2|#00FF00FF|- ; 3|#FF0000FF|-")]
    [InlineData("<color=#00000000>hidden</color>!", "hidden|#00000000|- ; !|-|-")]
    // Malformed: shown as typed.
    [InlineData("<color=#GGGGGG>x</color>", "<color=#GGGGGG>x</color>|-|-")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>|-|-")]
    [InlineData("<b>never closed", "<b>never closed|-|-")]
    [InlineData("stray</b>", "stray</b>|-|-")]
    [InlineData("<b>a<color=red>b</b>c</color>", "<b>a|-|- ; b</b>c|#FF0000FF|-")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|-|-")]
    [InlineData("<color=red", "<color=red|-|-")]
    [InlineData("<i>x</i>", "<i>x</i>|-|-")]
    public void Parses_spans(string input, string expected)
    {
        var spans = RichText.Parse(input);
        // A span without a colour is written as a dash, which differs from a fully transparent
        // colour. ToHex writes eight digits with alpha last, so "#ABC" comes out as "#AABBCCFF".
        var written = string.Join(" ; ", spans.Select(s => $"{s.Text}|{(s.Color is { } c ? c.ToHex() : "-")}|{(s.Bold ? "b" : "-")}"));
        Assert.Equal(expected, written);
    }

    [Fact]
    public void Empty_and_null_give_no_spans()
    {
        Assert.Empty(RichText.Parse(""));
        Assert.Empty(RichText.Parse(null));
    }

    [Fact]
    public void Strip_keeps_malformed_tags()
    {
        // The two closed pairs are removed, but the last "<b>" has no end tag and so counts as
        // text.
        Assert.Equal("ab<b>c", RichText.Strip("<color=red>a</color><b>b</b><b>c"));
    }
}
