using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>
/// A check box or a toggle button (the same logic in two looks) over a fixed or polled value. Setting it
/// from the value never raises the toggle's own notification, so only real changes reach the change action.
/// </summary>
public sealed class DefaultCheckBox : ViewComponent, ICheckBox
{
    Text? m_title;
    Toggle? m_toggle;
    [DoNotCopy] Action<bool>? m_onChanged;
    [DoNotCopy] Func<bool>? m_valueGetter;
    bool m_value;
    /// <summary>Raised when the element is disabled (its group or section hidden).</summary>
    [DoNotCopy] public Action? onDisable;

    public Text? TitleView { get => m_title; set => m_title = value; }
    public Toggle? ToggleWidget { get => m_toggle; set => m_toggle = value; }

    public bool Value => m_value;

    public DefaultCheckBox SetValue(bool value)
    {
        m_value = value;
        return this;
    }

    public DefaultCheckBox SetValue(Func<bool> valueGetter)
    {
        m_valueGetter = valueGetter;
        return this;
    }

    public DefaultCheckBox SetTitle(string title)
    {
        if (m_title != null) m_title.Value = title ?? "";
        return this;
    }

    public ICheckBox OnValueChanged(Action<bool> action)
    {
        m_onChanged = action;
        return this;
    }

    protected override void Awake() => m_toggle?.OnValueChanged.AddListener(OnToggleValueChanged);

    protected override void Start()
    {
        m_value = m_valueGetter?.Invoke() ?? m_value;
        m_toggle?.SetIsOnWithoutNotify(m_value);
    }

    protected override void Update()
    {
        if (m_valueGetter == null) return;
        bool value = m_valueGetter();
        if (value == m_value) return;
        m_value = value;
        m_toggle?.SetIsOnWithoutNotify(value);
        m_onChanged?.Invoke(value);
    }

    protected override void OnDisable() => onDisable?.Invoke();

    public void OnToggleValueChanged(bool value)
    {
        m_value = value;
        m_onChanged?.Invoke(value);
    }
}
