namespace Spherefront.Engine.UI;

/// <summary>
/// Base of the widgets: interactable flag, pressed/hover state and the colour tint of a target graphic.
/// A widget counts as interactable only when it and every canvas group above it allow it.
/// </summary>
public abstract class Selectable : ViewComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool m_interactable = true;
    Color m_currentTint = Color.White;

    public bool Interactable { get => m_interactable; set => m_interactable = value; }
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPointerDown { get; private set; }
    public bool IsPointerInside { get; private set; }

    public bool IsInteractable() => m_interactable && CanvasGroup.AllowsInteraction(SceneObject);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint(instant: true);

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (TargetGraphic != null) TargetGraphic.Tint = Color.White;
    }

    protected override void Update() => ApplyTint(instant: false);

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
        if (instant || dur <= 0) m_currentTint = target;
        else
        {
            float dt = Runtime?.Clock.UnscaledDeltaTime ?? 1f;
            m_currentTint = Color.Lerp(m_currentTint, target, Math.Clamp(dt / dur, 0f, 1f));
        }
        TargetGraphic.Tint = m_currentTint;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyTint(instant: true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;
}
