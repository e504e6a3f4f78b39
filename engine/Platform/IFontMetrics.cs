using System.Numerics;

namespace Spherefront.Engine.Platform;

/// <summary>Measures text the way the backend will draw it, so layout matches the pixels.</summary>
public interface IFontMetrics
{
    /// <summary>
    /// Advance width of one code point at the given pixel size, as drawn: from whichever font has it,
    /// a box's width when none has, 0 for characters that draw nothing.
    /// </summary>
    float CharWidth(int codePoint, float size, bool bold);
    /// <summary>Distance between baselines of two lines at the given pixel size.</summary>
    float LineHeight(float size);
}
