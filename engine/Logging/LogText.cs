using System.Text;

namespace Spherefront.Engine;

/// <summary>
/// Makes text from outside (a data file, a peer, a file name) safe inside one log line: a line break
/// or escape code in it would otherwise start a forged line or recolour the terminal.
/// </summary>
public static class LogText
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first])) first++;
        if (first == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// A whole message for a sink: its own line breaks stay, but every following line is indented, so
    /// no text inside a message can pass for an entry of its own; other control characters are escaped.
    /// </summary>
    public static string ForLine(string? message)
    {
        if (string.IsNullOrEmpty(message)) return message ?? "";
        var lines = message.ReplaceLineEndings("\n").Split('\n');
        if (lines.Length == 1) return Escape(message);
        return string.Join(Environment.NewLine + CONTINUATION, lines.Select(Escape));
    }

    /// <summary>What starts every line of a message after its first.</summary>
    public const string CONTINUATION = "    ";

    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators.
    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
