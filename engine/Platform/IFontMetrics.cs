using System.Numerics;

namespace Spherefront.Engine.Platform;

/// <summary>Measures text the way the backend will draw it, so layout matches the pixels.</summary>
public interface IFontMetrics
{
    /// <summary>Advance width of one character at the given pixel size.</summary>
    float CharWidth(char c, float size, bool bold);
    /// <summary>Distance between baselines of two lines at the given pixel size.</summary>
    float LineHeight(float size);
}
