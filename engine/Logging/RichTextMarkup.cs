/*
 * Turns tagged text into plain text or into text with ANSI escape codes. Both public methods go
 * through Render, which cuts the string into tokens, lets Pair mark the tags that match, and then
 * walks the tokens in order. Text and unpaired tags are copied verbatim, while paired tags are
 * dropped or become escapes. Tokens hold offsets into the source string, so they only make sense
 * together with that string.
 */
using System.Text;

namespace Spherefront.Engine;

/// <summary>
/// The log's rich-text tags: &lt;color=#RRGGBB&gt; (also #RGB, #RRGGBBAA and colour names), &lt;b&gt;
/// and their closing tags. A tag only counts when it is properly paired; anything else stays as text.
/// </summary>
public static class RichTextMarkup
{
    static readonly Dictionary<string, string> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000",
        ["green"] = "#008000",
        ["blue"] = "#0000FF",
        ["white"] = "#FFFFFF",
        ["black"] = "#000000",
        ["yellow"] = "#FFFF00",
        ["cyan"] = "#00FFFF",
        ["aqua"] = "#00FFFF",
        ["magenta"] = "#FF00FF",
        ["orange"] = "#FFA500",
        ["grey"] = "#808080",
        ["gray"] = "#808080",
        ["purple"] = "#800080",
        ["brown"] = "#A52A2A",
        ["lime"] = "#00FF00",
        ["navy"] = "#000080",
        ["maroon"] = "#800000",
        ["olive"] = "#808000",
        ["teal"] = "#008080",
        ["silver"] = "#C0C0C0",
    };

    enum Kind { Text, OpenColor, CloseColor, OpenBold, CloseBold }

    struct Token
    {
        public Kind Kind;
        /// <summary>
        /// For a tag this span includes both angle brackets, so an unpaired tag can be copied back
        /// exactly as written.
        /// </summary>
        public int Start, Length;
        public Color Color;
        public bool Paired;
    }

    public static string Strip(string text) => Render(text, ansi: false);

    public static string ToAnsi(string text) => Render(text, ansi: true);

    static string Render(string text, bool ansi)
    {
        if (text.IndexOf('<') < 0) return text;
        var tokens = Tokenize(text);
        Pair(tokens);
        var sb = new StringBuilder(text.Length + 16);
        var colours = new Stack<Color>();
        // Nesting depth. Code 22 ends bold altogether, so only the outermost pair emits codes;
        // otherwise an inner closing tag would end the outer bold early.
        int bold = 0;
        bool styled = false;
        foreach (var t in tokens)
        {
            if (t.Kind == Kind.Text || !t.Paired)
            {
                sb.Append(text, t.Start, t.Length);
                continue;
            }
            if (!ansi) continue;
            styled = true;
            switch (t.Kind)
            {
                case Kind.OpenColor:
                    colours.Push(t.Color);
                    AppendColour(sb, t.Color);
                    break;
                case Kind.CloseColor:
                    colours.Pop();
                    // ANSI keeps no stack of colours, so the enclosing colour has to be sent
                    // again; code 39 restores the default foreground. The Pop above cannot hit an
                    // empty stack, because Pair marks a closing tag only together with an earlier
                    // opening one.
                    if (colours.Count > 0) AppendColour(sb, colours.Peek());
                    else sb.Append("\u001b[39m");
                    break;
                case Kind.OpenBold:
                    if (bold++ == 0) sb.Append("\u001b[1m");
                    break;
                case Kind.CloseBold:
                    if (--bold == 0) sb.Append("\u001b[22m");
                    break;
            }
        }
        if (styled) sb.Append("\u001b[0m");
        return sb.ToString();
    }

    static void AppendColour(StringBuilder sb, Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        sb.Append("\u001b[38;2;").Append(r).Append(';').Append(g).Append(';').Append(b).Append('m');
    }

    static List<Token> Tokenize(string text)
    {
        var tokens = new List<Token>();
        int textStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = text.IndexOf('>', i + 1);
            int nextOpen = text.IndexOf('<', i + 1);
            // A '<' followed by another '<' before the next '>' is plain text: in "a<b<b>" the
            // scan steps past index 1 and finds the tag at index 3.
            if (close < 0 || (nextOpen >= 0 && nextOpen < close)) { i++; continue; }
            var tag = text.Substring(i + 1, close - i - 1);
            if (TryTag(tag, out var kind, out var color))
            {
                if (i > textStart) tokens.Add(new Token { Kind = Kind.Text, Start = textStart, Length = i - textStart });
                tokens.Add(new Token { Kind = kind, Start = i, Length = close - i + 1, Color = color });
                textStart = close + 1;
            }
            // For an unknown tag textStart has not moved, so its characters join the surrounding
            // text run.
            i = close + 1;
        }
        if (textStart < text.Length) tokens.Add(new Token { Kind = Kind.Text, Start = textStart, Length = text.Length - textStart });
        return tokens;
    }

    static bool TryTag(string tag, out Kind kind, out Color color)
    {
        color = default;
        kind = Kind.Text;
        switch (tag)
        {
            case "b": kind = Kind.OpenBold; return true;
            case "/b": kind = Kind.CloseBold; return true;
            case "/color": kind = Kind.CloseColor; return true;
        }
        if (!tag.StartsWith("color=", StringComparison.Ordinal)) return false;
        var value = tag[6..].Trim('"', '\'');
        if (value.StartsWith('#'))
        {
            // The '#' is required here: "color=FF0000" goes to the name lookup instead, fails, and
            // stays text.
            if (!Color.TryParseHex(value, out color)) return false;
        }
        else if (!s_named.TryGetValue(value, out var hex) || !Color.TryParseHex(hex, out color)) return false;
        kind = Kind.OpenColor;
        return true;
    }

    /// <summary>Marks opening and closing tags that nest properly; the rest will be printed as text.</summary>
    static void Pair(List<Token> tokens)
    {
        var open = new List<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var k = tokens[i].Kind;
            if (k == Kind.OpenColor || k == Kind.OpenBold) { open.Add(i); continue; }
            if (k != Kind.CloseColor && k != Kind.CloseBold) continue;
            var want = k == Kind.CloseColor ? Kind.OpenColor : Kind.OpenBold;
            // Only the innermost open tag is compared. In "<b><color=red></b></color>" the "</b>"
            // meets the colour tag and stays unpaired, then "</color>" pairs, so both bold tags
            // print as text.
            if (open.Count > 0 && tokens[open[^1]].Kind == want)
            {
                int o = open[^1];
                open.RemoveAt(open.Count - 1);
                // Token is a struct and the list's indexer returns a copy, so the changed copy
                // must be stored back.
                var a = tokens[o]; a.Paired = true; tokens[o] = a;
                var b = tokens[i]; b.Paired = true; tokens[i] = b;
            }
        }
    }
}
