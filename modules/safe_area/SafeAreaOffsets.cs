using System.Globalization;
using System.Numerics;
using Spherefront.Engine;

namespace Ovlan.SafeArea;

/// <summary>Insets from the four edges of a rectangle, in whatever units the rectangle uses.</summary>
public struct SafeAreaOffsets
{
    public float left;
    public float right;
    public float bottom;
    public float top;

    public SafeAreaOffsets(float left, float right, float bottom, float top)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
    }

    /// <summary>True when all four insets are equal within the engine's float tolerance.</summary>
    public static bool Equals(SafeAreaOffsets x, SafeAreaOffsets y) =>
        FloatMath.Approximately(x.left, y.left)
        && FloatMath.Approximately(x.right, y.right)
        && FloatMath.Approximately(x.bottom, y.bottom)
        && FloatMath.Approximately(x.top, y.top);

    /// <summary>Left and right scale by x, bottom and top by y.</summary>
    public static SafeAreaOffsets operator *(SafeAreaOffsets o, Vector2 k) =>
        new(o.left * k.X, o.right * k.X, o.bottom * k.Y, o.top * k.Y);

    public static SafeAreaOffsets operator /(SafeAreaOffsets o, Vector2 k) =>
        new(o.left / k.X, o.right / k.X, o.bottom / k.Y, o.top / k.Y);

    public static SafeAreaOffsets operator +(SafeAreaOffsets a, SafeAreaOffsets b) =>
        new(a.left + b.left, a.right + b.right, a.bottom + b.bottom, a.top + b.top);

    public static SafeAreaOffsets operator -(SafeAreaOffsets a, SafeAreaOffsets b) =>
        new(a.left - b.left, a.right - b.right, a.bottom - b.bottom, a.top - b.top);

    /// <summary>False when any inset is NaN (a zero canvas scale divides by zero on the way here).</summary>
    public readonly bool IsValid() => !float.IsNaN(left) && !float.IsNaN(right) && !float.IsNaN(bottom) && !float.IsNaN(top);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(left: {0} right: {1} bottom: {2} top: {3}", left, right, bottom, top);
}
