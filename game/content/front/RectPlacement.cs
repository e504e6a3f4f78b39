using System.Numerics;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>Where a rectangle sits in its parent: anchors, pivot, position and size, as one value.</summary>
internal readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>A fixed-size rectangle centred <paramref name="offset"/> from one anchor point.</summary>
    public static RectPlacement At(Vector2 anchor, Vector2 size, Vector2 offset) =>
        new(anchor, anchor, new Vector2(0.5f, 0.5f), offset, size);

    /// <summary>Stretched between two anchor points, inset by the given margins (left, right, bottom, top).</summary>
    public static RectPlacement Between(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float right = 0, float bottom = 0, float top = 0) =>
        new(anchorMin, anchorMax, new Vector2(0.5f, 0.5f),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    public void ApplyTo(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.SizeDelta = Size;
        rect.AnchoredPosition = Position;
    }
}
