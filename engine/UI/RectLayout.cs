using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// The anchor maths of rectangle transforms, free of scene objects so it can be checked on its own.
/// All coordinates are in the parent's local space with y up.
/// </summary>
public static class RectLayout
{
    /// <summary>Size of a child rectangle: the anchored span of the parent plus the size delta.</summary>
    public static Vector2 Size(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>Where the child's pivot lands in the parent's local space.</summary>
    public static Vector2 PivotPosition(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition)
    {
        var aMin = parentRect.PointAt(anchorMin);
        var aMax = parentRect.PointAt(anchorMax);
        return Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
    }

    /// <summary>The child's own rectangle in its local space (origin at its pivot).</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public static Vector2 OffsetMin(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition - sizeDelta * pivot;

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public static Vector2 OffsetMax(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition + sizeDelta * (Vector2.One - pivot);

    /// <summary>Moves the lower-left corner to <paramref name="offsetMin"/>, keeping the upper-right one.</summary>
    public static (Vector2 anchoredPosition, Vector2 sizeDelta) WithOffsetMin(
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot, Vector2 offsetMin)
    {
        var shift = offsetMin - OffsetMin(anchoredPosition, sizeDelta, pivot);
        return (anchoredPosition + shift * (Vector2.One - pivot), sizeDelta - shift);
    }

    /// <summary>Moves the upper-right corner to <paramref name="offsetMax"/>, keeping the lower-left one.</summary>
    public static (Vector2 anchoredPosition, Vector2 sizeDelta) WithOffsetMax(
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot, Vector2 offsetMax)
    {
        var shift = offsetMax - OffsetMax(anchoredPosition, sizeDelta, pivot);
        return (anchoredPosition + shift * pivot, sizeDelta + shift);
    }

    /// <summary>
    /// Scale factor for a canvas drawn on a screen of <paramref name="screen"/> pixels, designed for
    /// <paramref name="reference"/>: a log-space blend of the width and height ratios, so a weight of 0.5
    /// treats doubling the width like halving the height.
    /// </summary>
    public static float ScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * t);
    }
}
