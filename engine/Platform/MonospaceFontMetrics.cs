namespace Spherefront.Engine.Platform;

/// <summary>Every character half as wide as the size (bold a little wider); lines 1.2 × the size.</summary>
public sealed class MonospaceFontMetrics : IFontMetrics
{
    public float CharWidth(int codePoint, float size, bool bold) => size * (bold ? 0.55f : 0.5f);
    public float LineHeight(float size) => size * 1.2f;
}
