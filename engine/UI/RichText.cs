/*
 * Turns a tagged label into styled spans in three passes. Tokenize cuts the string into plain
 * stretches and candidate tags, MatchTags marks the tags that pair up, and Parse walks the result,
 * opening a new span at each matched tag. Tokens hold only ranges into the source string, so an
 * unmatched tag is copied out exactly as it was typed. Strip reuses Parse and joins the span
 * texts.
 */
using System.Text;

namespace Spherefront.Engine.UI;

/// <summary>
/// Parses the small tag language of labels: &lt;color=#RRGGBBAA&gt; (or #RGB, #RRGGBB, a colour name)
/// and &lt;b&gt;. Anything that is not a well-formed, properly closed tag stays in the text as typed,
/// so a typo shows up on screen instead of swallowing the label.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Names ignore case and map to hex strings, so a named colour goes through the same hex parser
    /// as a typed one.
    /// </summary>
    static readonly Dictionary<string, string> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = "#00FFFF",
        ["black"] = "#000000",
        ["blue"] = "#0000FF",
        ["brown"] = "#A52A2A",
        ["cyan"] = "#00FFFF",
        ["darkblue"] = "#0000A0",
        ["fuchsia"] = "#FF00FF",
        ["green"] = "#008000",
        ["grey"] = "#808080",
        ["gray"] = "#808080",
        ["lightblue"] = "#ADD8E6",
        ["lime"] = "#00FF00",
        ["magenta"] = "#FF00FF",
        ["maroon"] = "#800000",
        ["navy"] = "#000080",
        ["olive"] = "#808000",
        ["orange"] = "#FFA500",
        ["purple"] = "#800080",
        ["red"] = "#FF0000",
        ["silver"] = "#C0C0C0",
        ["teal"] = "#008080",
        ["white"] = "#FFFFFF",
        ["yellow"] = "#FFFF00",
        ["clear"] = "#00000000",
    };

    enum TagKind { Color, Bold }

    struct Token
    {
        /// <summary>
        /// Range in the source text; for a tag it includes both angle brackets, so an unmatched tag
        /// prints whole.
        /// </summary>
        public int Start, Length;
        public bool IsTag, Closing, Matched;
        public TagKind Kind;
        public Color Color;
    }

    public static bool TryParseColor(string value, out Color color)
    {
        // Quotes are optional: red, "red" and 'red' give the same colour.
        value = value.Trim().Trim('"', '\'');
        if (s_named.TryGetValue(value, out var hex)) value = hex;
        // A value that is neither a known name nor starts with # is refused here, which leaves its
        // tag in the text.
        if (!value.StartsWith('#')) { color = default; return false; }
        return Color.TryParseHex(value, out color);
    }

    /// <summary>Splits <paramref name="text"/> into styled spans; never throws.</summary>
    public static List<TextSpan> Parse(string? text)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        var tokens = Tokenize(text);
        MatchTags(tokens);

        var colors = new Stack<Color>();
        int bold = 0;
        var sb = new StringBuilder();
        Color? spanColor = null;
        bool spanBold = false;

        // Closes the current span with the style in force so far, so it must run before a tag
        // changes that style. Adjacent tags leave the buffer empty and add no span.
        void Flush()
        {
            if (sb.Length > 0) spans.Add(new TextSpan(sb.ToString(), spanColor, spanBold));
            sb.Clear();
        }

        foreach (var t in tokens)
        {
            if (t.IsTag && t.Matched)
            {
                Flush();
                // Bold is a depth, not a flag: in <b><b>x</b>y</b> the y is still bold. Pop never
                // meets an empty stack, because MatchTags marks a closing tag only together with
                // an earlier opening one.
                if (t.Kind == TagKind.Bold) bold += t.Closing ? -1 : 1;
                else if (t.Closing) colors.Pop();
                else colors.Push(t.Color);
                // Closing a colour returns to the enclosing one, or to null when no colour tag is
                // left open.
                spanColor = colors.Count > 0 ? colors.Peek() : null;
                spanBold = bold > 0;
                continue;
            }
            sb.Append(text, t.Start, t.Length);
        }
        Flush();
        return spans;
    }

    /// <summary>The text without its well-formed tags.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text)) sb.Append(s.Text);
        return sb.ToString();
    }

    static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int i = 0, textStart = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // When the text up to the next > is no tag, the scan moves on by one character
                // only. In "1 < 2 <b>x</b>" the first < fails, yet <b> is still found.
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryReadTag(text.AsSpan(i + 1, close - i - 1), out var tag))
                {
                    if (i > textStart) tokens.Add(new Token { Start = textStart, Length = i - textStart });
                    tag.Start = i;
                    tag.Length = close - i + 1;
                    tokens.Add(tag);
                    i = close + 1;
                    textStart = i;
                    continue;
                }
            }
            i++;
        }
        if (text.Length > textStart) tokens.Add(new Token { Start = textStart, Length = text.Length - textStart });
        return tokens;
    }

    /// <summary>
    /// Tag names must match exactly, with no spaces and in lower case: &lt;B&gt; stays text, while
    /// &lt;color=RED&gt; works because only the colour name ignores case.
    /// </summary>
    static bool TryReadTag(ReadOnlySpan<char> inner, out Token tag)
    {
        tag = new Token { IsTag = true };
        if (inner.SequenceEqual("b")) { tag.Kind = TagKind.Bold; return true; }
        if (inner.SequenceEqual("/b")) { tag.Kind = TagKind.Bold; tag.Closing = true; return true; }
        if (inner.SequenceEqual("/color")) { tag.Kind = TagKind.Color; tag.Closing = true; return true; }
        if (inner.StartsWith("color=") && TryParseColor(inner["color=".Length..].ToString(), out var c))
        {
            tag.Kind = TagKind.Color;
            tag.Color = c;
            return true;
        }
        return false;
    }

    /// <summary>Pairs each closing tag with the innermost open tag; unpaired tags fall back to text.</summary>
    static void MatchTags(List<Token> tokens)
    {
        // Indexes of opening tags still waiting for their closing tag, innermost on top.
        var open = new Stack<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (!t.IsTag) continue;
            if (!t.Closing) { open.Push(i); continue; }
            // A closing tag of the wrong kind stays text and leaves the open tag waiting. In
            // <b><color=red>x</b></color> only the colour pair matches, so the result is a plain
            // "<b>" followed by a red "x</b>".
            if (open.Count > 0 && tokens[open.Peek()].Kind == t.Kind)
            {
                int o = open.Pop();
                var ot = tokens[o];
                ot.Matched = true;
                // Token is a struct, so the changed copy has to be written back to the list.
                tokens[o] = ot;
                t.Matched = true;
                tokens[i] = t;
            }
        }
    }
}
