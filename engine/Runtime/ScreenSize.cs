/*
 * Converts a pixel size to and from text, with Parse throwing as a FormatException the error that
 * TryParse reports.
 */
using System.Globalization;

namespace Spherefront.Engine;

/// <summary>A width and height in pixels, as given by "WxH".</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public static bool TryParse(string? text, out ScreenSize size, out string error)
    {
        size = default;
        var s = (text ?? "").Trim();
        int x = s.IndexOfAny(['x', 'X']);
        // IndexOfAny gives -1 for no separator and 0 for a missing width; the second test catches
        // a missing height. "540x960" splits at 3 into 540 and 960. Only the outer ends were
        // trimmed, so "540 x 960" fails, as does "1x2x3", whose remainder "2x3" is not all digits.
        if (x <= 0 || x == s.Length - 1 ||
            !int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"size \"{text}\" must look like 540x960";
            return false;
        }
        if (w < 1 || h < 1)
        {
            error = $"size \"{text}\" must be at least 1x1";
            return false;
        }
        size = new ScreenSize(w, h);
        error = "";
        return true;
    }

    public static ScreenSize Parse(string text) =>
        TryParse(text, out var size, out var error) ? size : throw new FormatException(error);

    public override string ToString() => $"{Width}x{Height}";
}
