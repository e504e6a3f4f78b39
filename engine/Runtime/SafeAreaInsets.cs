/*
 * Converts four edge insets to and from comma-separated text. Parse relies on TryParse and throws
 * its error text as a FormatException, while ToString writes the same order that TryParse reads.
 */
using System.Globalization;

namespace Spherefront.Engine;

/// <summary>Pixels cut from each screen edge (a notch, a home bar).</summary>
public readonly record struct SafeAreaInsets(int Left, int Right, int Bottom, int Top)
{
    /// <summary>Parses "L,R,B,T" (four non-negative integers).</summary>
    public static bool TryParse(string? text, out SafeAreaInsets insets, out string error)
    {
        insets = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4)
        {
            error = $"safe area \"{text}\" must be four numbers L,R,B,T";
            return false;
        }
        var v = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // Spaces around a number are trimmed, but NumberStyles.None then admits digits alone,
            // so "-1", "+5", an empty part or a value too large for int fails. "0, 0,34,47" gives
            // Bottom 34 and Top 47.
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[i]))
            {
                error = $"safe area \"{text}\": \"{parts[i]}\" is not a whole number of pixels of at least 0";
                return false;
            }
        }
        insets = new SafeAreaInsets(v[0], v[1], v[2], v[3]);
        error = "";
        return true;
    }

    public static SafeAreaInsets Parse(string text) =>
        TryParse(text, out var insets, out var error) ? insets : throw new FormatException(error);

    public override string ToString() => $"{Left},{Right},{Bottom},{Top}";
}
