namespace Spherefront.Engine;

/// <summary>A colour of four bytes, for effects whose arithmetic is defined on whole bytes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// Per channel a + (b − a) × t, truncated to a whole byte; t is clamped to [0, 1] and a NaN factor
    /// (a zero-width span) counts as 0, so the result is always <paramref name="a"/> then.
    /// </summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return new Color32(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
    }

    static byte Channel(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    public static Color32 FromColor(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    public static implicit operator Color(Color32 c) => c.ToColor();
}
