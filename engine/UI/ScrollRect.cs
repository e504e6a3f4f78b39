using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging or the wheel, with a little inertia, and
/// never past the content's edges. The content must be a child of the viewport (usually pinned to its top).
/// Drags that start on buttons inside scroll the list instead of clicking.
/// </summary>
public sealed class ScrollRect : ViewComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 m_velocity;
    bool m_dragging;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;
    /// <summary>Fraction of the speed kept after one second of coasting; 0 stops at once.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    [field: DoNotCopy] public UiEvent<Vector2> OnValueChanged { get; } = new();

    RectTransform View => Viewport ?? UiObjects.EnsureRect(SceneObject);

    /// <summary>Scroll position: x 0 = left edge shown, y 1 = top edge shown.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (cMin, cMax, vMin, vMax) = Bounds();
            float nx = cMax.X - cMin.X - (vMax.X - vMin.X) is var rx && rx > 1e-3f ? (vMin.X - cMin.X) / rx : 0f;
            float ny = cMax.Y - cMin.Y - (vMax.Y - vMin.Y) is var ry && ry > 1e-3f ? (vMin.Y - cMin.Y) / ry : 1f;
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content == null) return;
            var (cMin, cMax, vMin, vMax) = Bounds();
            var shift = Vector2.Zero;
            float rx = cMax.X - cMin.X - (vMax.X - vMin.X), ry = cMax.Y - cMin.Y - (vMax.Y - vMin.Y);
            if (Horizontal && rx > 0) shift.X = vMin.X - Math.Clamp(value.X, 0, 1) * rx - cMin.X;
            if (Vertical && ry > 0) shift.Y = vMin.Y - Math.Clamp(value.Y, 0, 1) * ry - cMin.Y;
            Move(shift);
        }
    }

    /// <summary>Content and viewport corners in the viewport's space.</summary>
    (Vector2 cMin, Vector2 cMax, Vector2 vMin, Vector2 vMax) Bounds()
    {
        var view = View;
        var vr = view.Rect;
        if (Content == null) return (vr.Min, vr.Max, vr.Min, vr.Max);
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        var a = view.WorldToLocal(c[0]);
        var b = view.WorldToLocal(c[2]);
        return (Vector2.Min(a, b), Vector2.Max(a, b), vr.Min, vr.Max);
    }

    /// <summary>Shift in the viewport's units that brings the content back inside its limits.</summary>
    Vector2 Overshoot()
    {
        var (cMin, cMax, vMin, vMax) = Bounds();
        return new Vector2(Horizontal ? Axis(cMin.X, cMax.X, vMin.X, vMax.X, alignEnd: false) : 0,
            Vertical ? Axis(cMin.Y, cMax.Y, vMin.Y, vMax.Y, alignEnd: true) : 0);
    }

    static float Axis(float cMin, float cMax, float vMin, float vMax, bool alignEnd)
    {
        // Short content sticks to the top (or left); long content may not leave a gap at either end.
        if (cMax - cMin <= vMax - vMin) return alignEnd ? vMax - cMax : vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        return 0;
    }

    void Move(Vector2 viewShift)
    {
        if (Content == null || viewShift == Vector2.Zero) return;
        // The content's parent is the viewport, so its anchored position is in viewport units.
        Content.AnchoredPosition += viewShift;
        var fix = Overshoot();
        if (fix != Vector2.Zero)
        {
            Content.AnchoredPosition += fix;
            if (fix.X != 0) m_velocity.X = 0;
            if (fix.Y != 0) m_velocity.Y = 0;
        }
        OnValueChanged.Invoke(NormalizedPosition);
    }

    Vector2 PixelsToView(Vector2 pixels)
    {
        var s = View.LossyScale;
        var d = new Vector2(s.X != 0 ? pixels.X / s.X : 0, s.Y != 0 ? pixels.Y / s.Y : 0);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        return d;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        m_dragging = true;
        m_velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled) return;
        var d = PixelsToView(eventData.Delta);
        Move(d);
        float dt = Runtime?.Clock.UnscaledDeltaTime ?? 0f;
        if (dt > 0) m_velocity = Vector2.Lerp(m_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_dragging = false;
        if (eventData.Cancelled) m_velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled) return;
        m_velocity = Vector2.Zero;
        // Wheel up shows what is above: the content moves down.
        Move(new Vector2(Horizontal && !Vertical ? eventData.ScrollDelta * ScrollSensitivity : 0, Vertical ? -eventData.ScrollDelta * ScrollSensitivity : 0));
    }

    protected override void LateUpdate()
    {
        if (m_dragging || m_velocity == Vector2.Zero) return;
        float dt = Runtime?.Clock.UnscaledDeltaTime ?? 0f;
        if (dt <= 0) return;
        m_velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (m_velocity.LengthSquared() < 1f) { m_velocity = Vector2.Zero; return; }
        Move(m_velocity * dt);
    }
}
