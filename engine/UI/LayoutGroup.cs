/*
 * Measures a row or column of children and then assigns their positions and, where controlled,
 * their sizes, one axis at a time. CalculateAlong gathers the children and stores the group's
 * totals, which parent groups read through ILayoutElement. SetChildrenAlong reuses that child list
 * and those totals, so it must follow CalculateAlong for the same axis. LayoutPass finishes the x
 * axis before it starts y. Along the group's direction sizes add up; across it the largest child
 * decides.
 */
using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// Places its active children in a row or column. Sizes come from the children's layout elements:
/// each gets at least its minimum, space up to the preferred sizes is shared in proportion, and what is
/// left goes to flexible children (every child counts as flexible when force-expand is on).
/// </summary>
public abstract class LayoutGroup : ViewComponent, ILayoutElement
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Indexed by axis, 0 for x and 1 for y. The minimum and preferred totals include padding.
    /// </summary>
    readonly float[] m_min = new float[2], m_preferred = new float[2], m_flexible = new float[2];
    readonly List<RectTransform> m_children = new();

    public RectTransform RectTransform => UiObjects.EnsureRect(SceneObject);

    public float MinWidth => m_min[0];
    public float PreferredWidth => m_preferred[0];
    public float FlexibleWidth => m_flexible[0];
    public float MinHeight => m_min[1];
    public float PreferredHeight => m_preferred[1];
    public float FlexibleHeight => m_flexible[1];
    /// <summary>
    /// Below the default 1 of LayoutElement, so an override on the same object wins over the
    /// measured totals.
    /// </summary>
    public int LayoutPriority => 0;

    void CollectChildren()
    {
        m_children.Clear();
        foreach (var c in RectTransform.Children)
            if (c is RectTransform rt && !LayoutUtility.IsIgnored(rt)) m_children.Add(rt);
    }

    float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    /// <summary>0 start, 1 end: left to right on x, top to bottom on y.</summary>
    float AlignmentOn(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();

    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            // A child whose size is not controlled counts as rigid at its current size.
            min = child.Rect.Size[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows, though they keep their own size
        // within it.
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>Sums the children's sizes along one axis (children first: their groups are already measured).</summary>
    internal void CalculateAlong(int axis)
    {
        CollectChildren();
        float pad = PaddingOn(axis);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        // True when this axis runs across the group: x for a vertical group, y for a horizontal
        // one.
        bool across = IsVertical ^ (axis == 1);
        foreach (var child in m_children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Three children of 50 with spacing 10 and padding 20 reach 200 here; removing the
                // trailing gap below leaves 190.
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && m_children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        m_min[axis] = totalMin;
        // SetChildrenAlong divides by preferred minus minimum and relies on it not being negative.
        m_preferred[axis] = MathF.Max(totalMin, totalPreferred);
        m_flexible[axis] = totalFlexible;
    }

    /// <summary>Sizes and places the children along one axis inside the current rectangle.</summary>
    internal void SetChildrenAlong(int axis)
    {
        float size = RectTransform.Rect.Size[axis];
        float align = AlignmentOn(axis);
        bool across = IsVertical ^ (axis == 1);
        bool control = Controls(axis);
        if (across)
        {
            float inner = size - PaddingOn(axis);
            foreach (var child in m_children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // Rigid children stop at their preferred size and flexible ones fill the inner
                // space; neither goes below its minimum. With inner 100, minimum 20 and preferred
                // 60, the results are 60 and 100. Taking the larger of min and size keeps
                // Math.Clamp from throwing when the group is smaller than the child's minimum.
                float required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : preferred);
                float start = StartOffset(axis, required, size, align);
                if (control) Place(child, axis, start, required);
                else Place(child, axis, start + (required - child.Rect.Size[axis]) * align, null);
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - m_preferred[axis];
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole run of children is shifted by the
            // alignment. Padding is subtracted because StartOffset adds it again.
            if (m_flexible[axis] == 0) pos = StartOffset(axis, m_preferred[axis] - PaddingOn(axis), size, align);
            else flexMultiplier = surplus / m_flexible[axis];
        }
        float lerp = 0;
        // Guards against dividing by zero. With minimum 100, preferred 200 and size 150 the factor
        // is 0.5, and a child ranging from 30 to 70 gets 50. Below the total minimum it stays 0,
        // so children keep their minimums and run past the edge.
        if (m_min[axis] != m_preferred[axis])
            lerp = Math.Clamp((size - m_min[axis]) / (m_preferred[axis] - m_min[axis]), 0f, 1f);
        foreach (var child in m_children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            float childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) Place(child, axis, pos, childSize);
            else Place(child, axis, pos + (childSize - child.Rect.Size[axis]) * align, null);
            // Advances by the slot, not the child's actual size, so uncontrolled children keep
            // their share of the space.
            pos += childSize + Spacing;
        }
    }

    float StartOffset(int axis, float requiredWithoutPadding, float available, float align)
    {
        float required = requiredWithoutPadding + PaddingOn(axis);
        float start = axis == 0 ? Padding.Left : Padding.Top;
        // Content 80 with padding 10 on each side in 200 leaves 100 free; alignment 0.5 starts it
        // at 10 + 50 = 60.
        return start + (available - required) * align;
    }

    /// <summary>Pins a child to the group's top-left corner at a distance <paramref name="pos"/> along the axis.</summary>
    static void Place(RectTransform child, int axis, float pos, float? size)
    {
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var delta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        float s = size ?? child.Rect.Size[axis];
        if (axis == 0)
        {
            aMin.X = aMax.X = 0;
            if (size.HasValue) delta.X = s;
            // Anchored positions refer to the pivot: distance 10, size 40 and pivot 0.5 give 30.
            anchored.X = pos + s * child.Pivot.X;
        }
        else
        {
            // Anchor 1 is the top edge and y points up, so distances downwards become negative:
            // distance 10, size 40 and pivot 0.5 give -30.
            aMin.Y = aMax.Y = 1;
            if (size.HasValue) delta.Y = s;
            anchored.Y = -pos - s * (1 - child.Pivot.Y);
        }
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.SizeDelta = delta;
        child.AnchoredPosition = anchored;
    }
}
