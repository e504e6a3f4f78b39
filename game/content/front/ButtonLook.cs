using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>Colours a button by whether it can be pressed: its own colour when it can, a flat grey when it cannot.</summary>
public sealed class ButtonLook : ViewComponent
{
    bool? m_shownInteractable;

    public Button? button { get; set; }
    public Image? background { get; set; }
    public Text? label { get; set; }
    public Image? icon { get; set; }
    public Color enabledColor { get; set; } = FrontStyle.PLAY;

    protected override void Start() => Apply(force: true);

    protected override void LateUpdate() => Apply(force: false);

    void Apply(bool force)
    {
        if (button == null) return;
        bool interactable = button.IsInteractable();
        if (!force && m_shownInteractable == interactable) return;
        m_shownInteractable = interactable;
        // The engine's own disabled tint would only dim the colour; a grey reads as "not yet" at a glance.
        button.Colors = button.Colors with { Disabled = Color.White };
        if (background != null) background.Color = interactable ? enabledColor : FrontStyle.DISABLED;
        var fg = interactable ? FrontStyle.TEXT : FrontStyle.DISABLED_TEXT;
        if (label != null) label.Color = fg;
        if (icon != null) icon.Color = fg;
        var shadow = GetComponent<Shadow>();
        if (shadow != null) shadow.EffectColor = interactable ? enabledColor.WithAlpha(0.3f) : FrontStyle.SHADOW.WithAlpha(0.15f);
    }
}
