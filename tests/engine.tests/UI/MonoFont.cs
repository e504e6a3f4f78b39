using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Tests.UI;

/// <summary>Every character is half the size wide (bold 0.6), lines are 1.2 × size apart.</summary>
sealed class MonoFont : IFontMetrics
{
    public float CharWidth(int codePoint, float size, bool bold) => size * (bold ? 0.6f : 0.5f);
    public float LineHeight(float size) => size * 1.2f;
}
