using System.Numerics;

namespace Spherefront.Engine.UI;

/// <summary>
/// Turns the pointer of each frame into handler calls: down and up on the pressed object, a click when
/// the release lands on the object that took the press, begin-drag once the pointer has moved past the
/// drag threshold, a drag per frame with the pixel delta, end-drag on release, and a cancel (end-drag with
/// <see cref="PointerEventData.Cancelled"/>) when the pointer leaves the window during a press.
/// </summary>
public sealed class EventSystem
{
    readonly Func<Vector2, RaycastResult> m_raycast;
    readonly PointerEventData m_data = new();
    readonly List<SceneObject> m_hovered = new();
    readonly List<SceneObject> m_newHover = new();
    bool m_wasHeld;
    bool m_hasLast;
    Vector2 m_last;

    /// <param name="raycast">Finds the top graphic at a y-up pixel position.</param>
    public EventSystem(Func<Vector2, RaycastResult> raycast) => m_raycast = raycast;

    /// <summary>Pixels the pointer must travel before a drag begins, at <see cref="ReferenceDpi"/>.</summary>
    public float DragThreshold { get; set; } = 10f;
    public float ReferenceDpi { get; set; } = 96f;

    /// <summary>The object that has keyboard focus (an input field being edited).</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>What the pointer was over in the latest frame.</summary>
    public RaycastResult CurrentRaycast { get; private set; }

    /// <summary>True while the pointer is over a graphic that blocks raycasts, or a press that began on one is held.</summary>
    public bool IsPointerOverUi => CurrentRaycast.IsValid || (m_wasHeld && m_data.PointerPressRaycast.IsValid);

    public PointerEventData Data => m_data;

    public float ThresholdPixels(float dpi) => DragThreshold * MathF.Max(1f, (dpi > 0 ? dpi : ReferenceDpi) / ReferenceDpi);

    public void SetSelected(SceneObject? obj)
    {
        if (Selected == obj) return;
        var old = Selected;
        Selected = obj;
        if (old != null) Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (obj != null) Execute<ISelectHandler>(obj, h => h.OnSelect());
    }

    public void Process(PointerSample s)
    {
        var p = new Vector2(s.Position.X, s.ScreenHeight - s.Position.Y);
        var d = m_data;
        d.Delta = m_hasLast && s.Inside ? p - m_last : Vector2.Zero;
        d.Position = p;
        d.ScreenPosition = s.Position;
        d.ScrollDelta = s.Scroll;
        if (s.Inside) { m_last = p; m_hasLast = true; }

        if (!s.Inside)
        {
            if (m_wasHeld) Cancel();
            CurrentRaycast = default;
            d.PointerCurrentRaycast = default;
            UpdateHover(null);
            m_wasHeld = false;
            return;
        }

        var hit = m_raycast(p);
        CurrentRaycast = hit;
        d.PointerCurrentRaycast = hit;
        var hitObj = hit.SceneObject;
        UpdateHover(hitObj);

        bool pressed = s.Held && !m_wasHeld;
        bool released = !s.Held && m_wasHeld;

        if (pressed) Press(hitObj, hit);
        else if (s.Held) Move(s.Dpi);

        if (released) Release(hitObj);

        // The handlers read the field, not the local: a lambda over a local makes garbage on every call, scrolled or not.
        if (s.Scroll != 0 && hitObj != null) ExecuteHierarchy<IScrollHandler>(hitObj, h => h.OnScroll(m_data));
        m_wasHeld = s.Held;
    }

    void Press(SceneObject? hitObj, RaycastResult hit)
    {
        var d = m_data;
        d.PressPosition = d.Position;
        d.PointerPressRaycast = hit;
        d.EligibleForClick = true;
        d.Delta = Vector2.Zero;
        d.UseDragThreshold = true;
        d.Dragging = false;
        d.Cancelled = false;
        d.RawPointerPress = hitObj;
        d.PointerPress = null;
        d.PointerDrag = null;
        if (hitObj == null)
        {
            SetSelected(null);
            return;
        }
        var press = ExecuteHierarchy<IPointerDownHandler>(hitObj, h => h.OnPointerDown(d)) ?? FindHandler<IPointerClickHandler>(hitObj);
        // Pressing anything other than the focused object takes the focus away.
        if (Selected != null && press != Selected && !IsDestroyed(Selected) && FindHandler<ISelectHandler>(hitObj) != Selected)
            SetSelected(null);
        d.PointerPress = press;
        d.PointerDrag = FindHandler<IDragHandler>(hitObj);
        if (d.PointerDrag != null) Execute<IInitializePotentialDragHandler>(d.PointerDrag, h => h.OnInitializePotentialDrag(d));
    }

    void Move(float dpi)
    {
        var d = m_data;
        if (d.PointerDrag == null || IsDestroyed(d.PointerDrag)) return;
        if (!d.Dragging)
        {
            float threshold = d.UseDragThreshold ? ThresholdPixels(dpi) : 0f;
            if ((d.Position - d.PressPosition).LengthSquared() < threshold * threshold || (threshold == 0 && d.Delta == Vector2.Zero)) return;
            d.Dragging = true;
            Execute<IBeginDragHandler>(d.PointerDrag, h => h.OnBeginDrag(d));
            if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
            {
                // Dragging something else (a list under a button) turns the press into no click.
                Execute<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d));
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
        }
        if (d.Delta != Vector2.Zero && d.PointerDrag != null) Execute<IDragHandler>(d.PointerDrag, h => h.OnDrag(d));
    }

    void Release(SceneObject? hitObj)
    {
        var d = m_data;
        if (d.PointerPress != null)
        {
            Execute<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d));
            var click = hitObj == null ? null : FindHandler<IPointerClickHandler>(hitObj);
            if (click == d.PointerPress && d.EligibleForClick)
            {
                d.ClickCount++;
                Execute<IPointerClickHandler>(d.PointerPress, h => h.OnPointerClick(d));
            }
        }
        if (d.Dragging && d.PointerDrag != null) Execute<IEndDragHandler>(d.PointerDrag, h => h.OnEndDrag(d));
        ResetPress();
    }

    /// <summary>Ends the current press without a release.</summary>
    public void Cancel()
    {
        var d = m_data;
        if (d.PointerPress == null && d.PointerDrag == null) { ResetPress(); return; }
        d.Cancelled = true;
        if (d.PointerPress != null) Execute<IPointerCancelHandler>(d.PointerPress, h => h.OnPointerCancel(d));
        if (d.PointerDrag != null && d.PointerDrag != d.PointerPress) Execute<IPointerCancelHandler>(d.PointerDrag, h => h.OnPointerCancel(d));
        if (d.Dragging && d.PointerDrag != null) Execute<IEndDragHandler>(d.PointerDrag, h => h.OnEndDrag(d));
        ResetPress();
        m_wasHeld = false;
    }

    void ResetPress()
    {
        var d = m_data;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.RawPointerPress = null;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPressRaycast = default;
    }

    void UpdateHover(SceneObject? hit)
    {
        m_newHover.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) m_newHover.Add(t.SceneObject);
        // Runs every frame: the handlers read the field, since a lambda over a local would make garbage each time.
        for (int i = 0; i < m_hovered.Count; i++)
        {
            var o = m_hovered[i];
            if (!m_newHover.Contains(o) && !IsDestroyed(o)) Execute<IPointerExitHandler>(o, h => h.OnPointerExit(m_data));
        }
        for (int i = m_newHover.Count - 1; i >= 0; i--)
        {
            var o = m_newHover[i];
            if (!m_hovered.Contains(o)) Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(m_data));
        }
        m_hovered.Clear();
        m_hovered.AddRange(m_newHover);
    }

    static bool IsDestroyed(SceneObject o) => o.IsDestroyed || o.IsDestroyRequested;

    static bool Accepts(Component c) => c is not ViewComponent v || v.IsActiveAndEnabled;

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (IsDestroyed(o)) continue;
            foreach (var h in o.GetComponents<T>())
                if (h is Component c && Accepts(c)) return o;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of type T on one object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject obj, Action<T> call) where T : class
    {
        if (IsDestroyed(obj)) return false;
        bool any = false;
        foreach (var h in obj.GetComponents<T>())
        {
            if (h is Component c && !Accepts(c)) continue;
            any = true;
            try { call(h); }
            catch (Exception ex)
            {
                var logger = obj.Runtime?.Logger ?? Logger.Fallback;
                logger.Exception(ex, $"{typeof(T).Name} on \"{obj.Name}\"");
            }
        }
        return any;
    }

    /// <summary>Finds the handler object upwards from <paramref name="start"/> and calls it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Execute(target, call);
        return target;
    }
}
