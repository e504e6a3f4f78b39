namespace Ovlan.SafeArea;

/// <summary>The parts of a rectangle transform a component can claim to drive.</summary>
[Flags]
public enum EDrivenRectProperties
{
    None = 0,
    AnchoredPosition = 1 << 0,
    SizeDelta = 1 << 1,
    AnchorMin = 1 << 2,
    AnchorMax = 1 << 3,
    Pivot = 1 << 4,
    Rotation = 1 << 5,
    Scale = 1 << 6,
}
