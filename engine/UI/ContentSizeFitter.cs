namespace Spherefront.Engine.UI;

/// <summary>Resizes its own rectangle to the size its content asks for (a label's text, a group's children).</summary>
public sealed class ContentSizeFitter : ViewComponent
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Fit(RectTransform rt, int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        if (MathF.Abs(rt.Rect.Size[axis] - size) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
