using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// The rectangle of a user-interface object inside its parent's rectangle (y up). It owns the object's
/// local position: whenever an anchor, the pivot, the anchored position or the size changes, the
/// transform moves so that the pivot lands where the anchors say, and the children follow.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 m_anchorMin = new(0.5f, 0.5f);
    Vector2 m_anchorMax = new(0.5f, 0.5f);
    Vector2 m_pivot = new(0.5f, 0.5f);
    Vector2 m_anchoredPosition;
    Vector2 m_sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => m_anchorMin; set { if (m_anchorMin != value) { m_anchorMin = value; Changed(); } } }
    public Vector2 AnchorMax { get => m_anchorMax; set { if (m_anchorMax != value) { m_anchorMax = value; Changed(); } } }
    public Vector2 Pivot { get => m_pivot; set { if (m_pivot != value) { m_pivot = value; Changed(); } } }
    public Vector2 AnchoredPosition { get => m_anchoredPosition; set { if (m_anchoredPosition != value) { m_anchoredPosition = value; Changed(); } } }
    public Vector2 SizeDelta { get => m_sizeDelta; set { if (m_sizeDelta != value) { m_sizeDelta = value; Changed(); } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => RectLayout.OffsetMin(m_anchoredPosition, m_sizeDelta, m_pivot);
        set => (AnchoredPosition, SizeDelta) = RectLayout.WithOffsetMin(m_anchoredPosition, m_sizeDelta, m_pivot, value);
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => RectLayout.OffsetMax(m_anchoredPosition, m_sizeDelta, m_pivot);
        set => (AnchoredPosition, SizeDelta) = RectLayout.WithOffsetMax(m_anchoredPosition, m_sizeDelta, m_pivot, value);
    }

    /// <summary>The rectangle of a parent that is not a user-interface object, or of a root canvas.</summary>
    internal Rect? RootRect { get; set; }

    /// <summary>The parent's rectangle object, when the parent has one.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    Rect ParentLocalRect => RootRect ?? ParentRect?.Rect ?? default;

    /// <summary>This rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect => RectLayout.LocalRect(RectLayout.Size(ParentLocalRect.Size, m_anchorMin, m_anchorMax, m_sizeDelta), m_pivot);

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentLocalRect.Size;
        var d = m_sizeDelta;
        if (axis == 0) d.X = size - (m_anchorMax.X - m_anchorMin.X) * parent.X;
        else d.Y = size - (m_anchorMax.Y - m_anchorMin.Y) * parent.Y;
        SizeDelta = d;
    }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>A world point in this rectangle's local space (on its plane).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var p = InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsWorldPoint(Vector3 world) => Rect.Contains(WorldToLocal(world));

    /// <summary>Asks the canvas to lay its groups out again before the next draw or hit test.</summary>
    public void RequestLayoutRebuild()
    {
        Changed();
        UiSystem.Find(Runtime)?.MarkLayoutDirty();
    }

    void Changed()
    {
        UpdatePlacement();
        UiSystem.Find(Runtime)?.MarkLayoutDirty();
    }

    /// <summary>Moves the transform to match the rectangle, then lets the children follow.</summary>
    internal void UpdatePlacement()
    {
        var parent = ParentLocalRect;
        var pos = RectLayout.PivotPosition(parent, m_anchorMin, m_anchorMax, m_pivot, m_anchoredPosition);
        if (ScreenRootCenter is { } c) pos = c;
        var lp = LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
        foreach (var child in Children)
            if (child is RectTransform rt) rt.UpdatePlacement();
    }

    protected override void OnParentChanged()
    {
        UpdatePlacement();
        UiSystem.Find(Runtime)?.MarkLayoutDirty();
    }

    protected override void OnChildrenChanged() => UiSystem.Find(Runtime)?.MarkLayoutDirty();

    /// <summary>For a root screen canvas the pivot sits at the screen's centre in pixels.</summary>
    internal Vector2? ScreenRootCenter { get; set; }

    /// <summary>Copies the rectangle of another (template copies).</summary>
    public void CopyRectFrom(RectTransform other)
    {
        m_anchorMin = other.m_anchorMin;
        m_anchorMax = other.m_anchorMax;
        m_pivot = other.m_pivot;
        m_anchoredPosition = other.m_anchoredPosition;
        m_sizeDelta = other.m_sizeDelta;
        UpdatePlacement();
    }
}
