/*
 * Shows a title on a button and runs the caller's action when it is clicked. The title comes from
 * a getter polled every frame or, without one, from a fixed string. Awake hooks the click, Start
 * writes the first title and Update follows the getter.
 */
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>A button with a fixed or polled title; a click runs its action and may close the panel.</summary>
public sealed class DefaultButton : ViewComponent, IButton
{
    Text? m_titleText;
    string m_title = "";
    Func<string?>? m_titleGetter;
    [DoNotCopy] Action? m_onClick;
    [DoNotCopy] Action? m_onCloseDebugMenu;
    bool m_closeDebugMenu;

    public Text? TitleText { get => m_titleText; set => m_titleText = value; }

    /// <summary>The title as shown now.</summary>
    public string ShownTitle => m_titleText?.Value ?? "";

    public DefaultButton Title(string title)
    {
        m_title = title ?? "";
        // Once a getter is set, a fixed title is only stored, as the fallback Start uses when the
        // getter returns null.
        if (m_titleText != null && m_titleGetter == null) m_titleText.Value = m_title;
        return this;
    }

    public DefaultButton Title(Func<string?> titleGetter)
    {
        m_titleGetter = titleGetter;
        return this;
    }

    public void SetHideMenuOnClickAction(Action hideMenu) => m_onCloseDebugMenu = hideMenu;

    public IButton OnClick(Action action)
    {
        m_onClick = action;
        return this;
    }

    public IButton HideMenuOnClick()
    {
        // Only sets a flag; the click closes nothing until SetHideMenuOnClickAction has supplied
        // the callback.
        m_closeDebugMenu = true;
        return this;
    }

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnButtonClicked);

    protected override void Start()
    {
        if (m_titleText != null) m_titleText.Value = m_titleGetter?.Invoke() ?? m_title;
    }

    protected override void Update()
    {
        if (m_titleGetter == null || m_titleText == null) return;
        var title = m_titleGetter();
        // A null from the getter keeps the text already shown, and an equal title is not written
        // again.
        if (title != null && title != m_titleText.Value) m_titleText.Value = title;
    }

    public void OnButtonClicked()
    {
        // The action runs before the panel closes, so an exception in it leaves the panel open.
        m_onClick?.Invoke();
        if (m_closeDebugMenu) m_onCloseDebugMenu?.Invoke();
    }
}
