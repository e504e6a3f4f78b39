using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>Colours a button by whether it can be pressed: its own colour when it can, a flat grey when it cannot.</summary>
internal sealed class ButtonLook : ViewComponent
{
    bool? m_shownInteractable;

    public Button? Button { get; set; }
    public Image? Background { get; set; }
    public Text? Label { get; set; }
    public Image? Icon { get; set; }
    public Color EnabledColor { get; set; } = FrontStyle.PLAY;

    protected override void Start() => Apply(force: true);

    /// <summary>A new colour for the pressable state, shown at once.</summary>
    public void SetColor(Color color)
    {
        if (EnabledColor == color) return;
        EnabledColor = color;
        Apply(force: true);
    }

    protected override void LateUpdate() => Apply(force: false);

    void Apply(bool force)
    {
        if (Button == null) return;
        bool interactable = Button.IsInteractable();
        if (!force && m_shownInteractable == interactable) return;
        m_shownInteractable = interactable;
        // The engine's own disabled tint would only dim the colour; a grey reads as "not yet" at a glance.
        Button.Colors = Button.Colors with { Disabled = Color.White };
        if (Background != null) Background.Color = interactable ? EnabledColor : FrontStyle.DISABLED;
        var fg = interactable ? FrontStyle.TEXT : FrontStyle.DISABLED_TEXT;
        if (Label != null) Label.Color = fg;
        if (Icon != null) Icon.Color = fg;
        var shadow = GetComponent<Shadow>();
        if (shadow != null) shadow.EffectColor = interactable ? EnabledColor.WithAlpha(0.3f) : FrontStyle.SHADOW.WithAlpha(0.15f);
    }
}
