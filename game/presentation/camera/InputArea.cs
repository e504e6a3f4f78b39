/*
 * Turns pointer events into values that other code polls. The event handlers pass plain ids and
 * positions to PointerDown, Drag and PointerUp, which share a table of press positions: a press
 * stores its start, and the swipe or tap it becomes removes it, so a press yields one gesture at
 * most. LateUpdate wipes the per-frame values, so they must be read after the events and before
 * that.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// A full-screen touch surface: whether it is held, this frame's drag in canvas units, and taps and
/// swipes. The per-frame values are cleared after all other per-frame work.
/// </summary>
public sealed class InputArea : ViewComponent, IInputAreaView, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IPointerCancelHandler
{
    /// <summary>
    /// In canvas units: with a scale factor of 2, 50 means 100 pixels. Exactly this distance still
    /// counts as a tap, only more is a swipe.
    /// </summary>
    float m_swipeDistance = 50f;
    Canvas? m_canvas;
    Vector2 m_lastFrameDelta;
    bool m_lastFrameIsPressed;
    InputAreaGesture m_lastFrameGesture;
    bool m_isPressed;
    /// <summary>
    /// Press positions in pixels by pointer id, so that two fingers do not mix their starts.
    /// </summary>
    readonly Dictionary<int, Vector2> m_lastTouchDownPosition = new();

    public float SwipeDistance { get => m_swipeDistance; set => m_swipeDistance = value; }
    public Vector2 lastFrameDelta => m_lastFrameDelta;
    public bool lastFrameIsPressed => m_lastFrameIsPressed;
    public InputAreaGesture lastFrameGesture => m_lastFrameGesture;
    public bool isPressed => m_isPressed;

    /// <summary>
    /// Falls back to 1 while there is no canvas or its factor is not positive, which keeps the
    /// divisions valid.
    /// </summary>
    float Scale => m_canvas != null && m_canvas.ScaleFactor > 0f ? m_canvas.ScaleFactor : 1f;

    protected override void Start()
    {
        m_canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (m_canvas == null)
        {
            Log.Error("The Joystick is not placed inside a canvas");
        }
    }

    /// <summary>
    /// Lasts like a real gesture: until LateUpdate, or until a later swipe or tap of the same frame
    /// replaces it.
    /// </summary>
    public void ForceSetGesture(InputAreaGesture gesture) => m_lastFrameGesture = gesture;

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId, eventData.Position);
    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId, eventData.Position);
    public void OnBeginDrag(PointerEventData eventData) => m_lastFrameDelta = Vector2.Zero;
    public void OnEndDrag(PointerEventData eventData) => m_lastFrameDelta = Vector2.Zero;
    public void OnDrag(PointerEventData eventData) => Drag(eventData.PointerId, eventData.Position, eventData.Delta);
    public void OnPointerCancel(PointerEventData eventData) => Cancel();

    public void PointerDown(int pointerId, Vector2 position)
    {
        m_isPressed = true;
        m_lastFrameIsPressed = true;
        m_lastTouchDownPosition[pointerId] = position;
    }

    /// <summary>Positions and delta in pixels, y up.</summary>
    public void Drag(int pointerId, Vector2 position, Vector2 delta)
    {
        float scale = Scale;
        // The latest event of the frame wins: deltas are not summed.
        m_lastFrameDelta = delta / scale;
        if (m_lastTouchDownPosition.TryGetValue(pointerId, out var start)
            && Vector2.Distance(start, position) / scale > m_swipeDistance)
        {
            // Forgetting the start makes the swipe fire once, in mid-drag, and keeps the release
            // that follows from counting as a tap.
            m_lastTouchDownPosition.Remove(pointerId);
            m_lastFrameGesture = SwipeDirection(start, position);
        }
    }

    public void PointerUp(int pointerId, Vector2 position)
    {
        m_isPressed = false;
        m_lastFrameIsPressed = false;
        // There is no time limit, so a long hold released near its start is a tap too.
        if (m_lastTouchDownPosition.TryGetValue(pointerId, out var start)
            && Vector2.Distance(start, position) / Scale <= m_swipeDistance)
        {
            m_lastTouchDownPosition.Remove(pointerId);
            m_lastFrameGesture = InputAreaGesture.Tap;
        }
    }

    /// <summary>
    /// Sets no gesture, so an interrupted press does not act as a tap.
    /// </summary>
    public void Cancel()
    {
        m_lastFrameIsPressed = false;
        m_isPressed = false;
    }

    /// <summary>Screen y grows upward; a diagonal tie counts as vertical.</summary>
    public static InputAreaGesture SwipeDirection(Vector2 start, Vector2 end)
    {
        var d = end - start;
        // Normalising a zero vector would give NaN. Scaling does not change the direction: (30,
        // -40) becomes (0.6, -0.8), a SwipeDown.
        if (d.LengthSquared() > 0f) d = Vector2.Normalize(d);
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            return d.X > 0f ? InputAreaGesture.SwipeRight : InputAreaGesture.SwipeLeft;
        }
        return d.Y > 0f ? InputAreaGesture.SwipeUp : InputAreaGesture.SwipeDown;
    }

    protected override void LateUpdate()
    {
        // m_isPressed is left alone because a hold spans frames; it ends in PointerUp or Cancel.
        m_lastFrameIsPressed = false;
        m_lastFrameDelta = Vector2.Zero;
        m_lastFrameGesture = InputAreaGesture.None;
    }
}
