/*
 * Keeps a value within two limits and shows it by moving the anchors of the fill and the handle.
 * Every change goes through Set, which clamps, stores, updates the visuals and then raises the
 * event if the value really changed. A press or drag is converted to a fraction of the track and
 * enters the same path through NormalizedValue.
 */
using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along
/// the slider. The fill stretches from the start to the value and the handle sits on it.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    float m_min, m_max = 1, m_value;
    bool m_whole;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    [field: DoNotCopy] public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Moving a limit clamps the value again and can raise the event. With value 0 and limits 0 to
    /// 1, setting the minimum to 5 gives 1, and then setting the maximum to 10 gives 5.
    /// </summary>
    public float MinValue { get => m_min; set { m_min = value; Set(m_value, notify: true); } }
    public float MaxValue { get => m_max; set { m_max = value; Set(m_value, notify: true); } }
    /// <summary>Round every value to a whole number.</summary>
    public bool WholeNumbers { get => m_whole; set { m_whole = value; Set(m_value, notify: true); } }

    public float Value { get => m_value; set => Set(value, notify: true); }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        get
        {
            // The limits may be given in either order; the smaller one counts as the start.
            float lo = MathF.Min(m_min, m_max), hi = MathF.Max(m_min, m_max);
            // A range of almost no width reads as 0 instead of dividing by zero.
            return hi - lo < 1e-6f ? 0f : (m_value - lo) / (hi - lo);
        }
        set
        {
            float lo = MathF.Min(m_min, m_max), hi = MathF.Max(m_min, m_max);
            Value = lo + (hi - lo) * Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The value a slider with these settings would take for <paramref name="input"/>.</summary>
    public static float ClampValue(float input, float min, float max, bool wholeNumbers)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // NaN would pass through Math.Clamp unchanged, so it is replaced by the lower limit.
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            // Rounding can step over a fractional limit: with a maximum of 9.7, 9.6 rounds to 10
            // and is brought back to 9.
            if (v > hi) v = MathF.Floor(hi);
            if (v < lo) v = MathF.Ceiling(lo);
        }
        return v;
    }

    void Set(float input, bool notify)
    {
        float v = ClampValue(input, m_min, m_max, m_whole);
        bool changed = v != m_value;
        m_value = v;
        // Runs even when the value stays the same, because a new limit still changes the fraction
        // shown. It comes before the event, so listeners see value and visuals in agreement.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// Assigning FillRect, HandleRect or Direction moves nothing by itself; this places them once,
    /// and later assignments show at the next Set.
    /// </summary>
    protected override void Start() => UpdateVisuals();

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // At a quarter, the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref aMin, axis, 1 - n); else SetAxis(ref aMax, axis, n);
            FillRect.AnchorMin = aMin;
            FillRect.AnchorMax = aMax;
        }
        if (HandleRect != null)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            float at = Reversed ? 1 - n : n;
            // Both anchors meet at one point on the axis, so the handle keeps its own length there
            // while spanning the track across it.
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            HandleRect.AnchorMin = aMin;
            HandleRect.AnchorMax = aMax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>The rectangle the pointer is measured against: where the handle or the fill moves.</summary>
    RectTransform TrackRect => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? UiObjects.EnsureRect(SceneObject);

    void SetFromPointer(PointerEventData e)
    {
        var track = TrackRect;
        var local = track.WorldToLocal(new Vector3(e.Position, 0));
        var r = track.Rect;
        // On a track 200 wide with XMin -100, a local x of 50 gives 150 / 200 = 0.75, or 0.25 when
        // reversed. Positions beyond the ends are clamped by NormalizedValue.
        float n = Vertical
            ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0)
            : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0);
        // Without this, NaN would end up as the lower limit and the slider would jump to its
        // start.
        if (float.IsNaN(n)) return;
        if (Reversed) n = 1 - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // Checked again because the base method returns silently when it refuses a press.
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each drag event, since the slider can be disabled while a drag is under way.
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData);
    }
}
