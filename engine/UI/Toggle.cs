/*
 * Holds a boolean that clicks flip and code can set; both paths end in Set, which shows or hides
 * the graphic first and then tells the listeners, unless asked not to.
 */
namespace Spherefront.Engine.UI;

/// <summary>An on/off switch; <see cref="Graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool m_isOn;

    /// <summary>Shown exactly while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }
    [field: DoNotCopy] public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        // An unchanged value raises no event but still syncs the graphic, which may have been
        // assigned after the state was last set.
        if (m_isOn == value) { ShowGraphic(); return; }
        m_isOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (Graphic != null && Graphic.SceneObject.ActiveSelf != m_isOn) Graphic.SceneObject.SetActive(m_isOn);
    }

    protected override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
