/*
 * Pointer events only record whether the pointer is down and inside; the tint is worked out from
 * those flags, the interactable state and the colour block. Update recomputes it and fades towards
 * it, so a change made anywhere, including in a canvas group above, shows without a notification.
 * Enabling and an accepted press skip the fade. Derived widgets that override a pointer handler
 * need to call the base version to keep the flags right.
 */
namespace Spherefront.Engine.UI;

/// <summary>
/// Base of the widgets: interactable flag, pressed/hover state and the colour tint of a target graphic.
/// A widget counts as interactable only when it and every canvas group above it allow it.
/// </summary>
public abstract class Selectable : ViewComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerCancelHandler
{
    Color m_currentTint = Color.White;
    Color m_fadeFrom = Color.White, m_fadeTo = Color.White;
    /// <summary>
    /// Fade progress from 0 to 1; 1 means the target tint is reached.
    /// </summary>
    float m_fadeT = 1f;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPointerDown { get; private set; }
    public bool IsPointerInside { get; private set; }

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint(instant: true);

    /// <summary>
    /// Clears the flags so that a widget disabled in mid-press does not come back pressed, and
    /// takes its tint off the graphic.
    /// </summary>
    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (TargetGraphic != null) TargetGraphic.Tint = Color.White;
    }

    protected override void Update() => ApplyTint(instant: false);

    /// <summary>
    /// Disabled wins over any pointer state. A press dragged outside shows Normal, and Pressed
    /// again once the pointer returns.
    /// </summary>
    Color StateTint()
    {
        var c = Colors;
        if (!IsInteractable()) return c.Disabled;
        if (IsPointerDown && IsPointerInside) return c.Pressed;
        if (IsPointerInside && !IsPointerDown) return c.Highlighted;
        return c.Normal;
    }

    void ApplyTint(bool instant)
    {
        if (TargetGraphic == null) return;
        var target = StateTint();
        float dur = Colors.FadeDuration;
        if (instant || dur <= 0)
        {
            m_currentTint = m_fadeFrom = m_fadeTo = target;
            m_fadeT = 1f;
        }
        else
        {
            // A new target restarts the fade from the tint now shown, so a change in mid-fade does
            // not jump.
            if (target != m_fadeTo) { m_fadeFrom = m_currentTint; m_fadeTo = target; m_fadeT = 0f; }
            // With a duration of 0.1 s and frames of 0.02 s, each frame adds 0.2. Without a
            // runtime the step is the whole duration, which ends the fade at once.
            m_fadeT = MathF.Min(1f, m_fadeT + (Runtime?.Clock.UnscaledDeltaTime ?? dur) / dur);
            m_currentTint = Color.Lerp(m_fadeFrom, m_fadeTo, m_fadeT);
        }
        TargetGraphic.Tint = m_currentTint;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyTint(instant: true);
    }

    /// <summary>
    /// Does not check interactability, so a widget disabled during a press still releases.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
    }

    public virtual void OnPointerCancel(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;
}
