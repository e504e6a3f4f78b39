using Spherefront.Engine.Platform;

namespace Spherefront.Engine.UI;

/// <summary>Used when no backend is there to ask: a plain monospace estimate.</summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();
    public float CharWidth(int codePoint, float size, bool bold) => size * (bold ? 0.58f : 0.52f);
    public float LineHeight(float size) => size * 1.2f;
}
