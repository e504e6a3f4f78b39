using System.Text;

namespace Spherefront.Online.Protocol;

/// <summary>
/// Text that came from outside, made safe for a log line or a terminal: control characters (a carriage return
/// that rewrites a line, an escape sequence) and line separators are shown as escapes, and so is the backslash,
/// so an escape in the log always means an escaped character.
/// </summary>
public static class LogText
{
    public static string Escape(string? text)
    {
        if (text == null) return "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\\') sb.Append(@"\\");
            else if (c == '\n') sb.Append(@"\n");
            else if (c == '\r') sb.Append(@"\r");
            else if (c == '\t') sb.Append(@"\t");
            else sb.Append(@"\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\\' or '\u2028' or '\u2029';
}
