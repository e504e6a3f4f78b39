using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace UDM;

/// <summary>
/// Builds a debug panel: a round debug button in the lower-left corner of <c>area</c>, and behind it, while
/// open, a dimmed screen and a scrolling card that lists the pages. Put <c>area</c> inside the safe area.
/// </summary>
public static class DebugMenuPanel
{
    public const string BUTTON_NAME = "Debug Button";
    public const string CARD_NAME = "Debug Menu";
    public const string BACKGROUND_NAME = "Debug Menu Background";

    const float BUTTON_SIZE = 88f;
    const float BUTTON_MARGIN = 22f;
    const float CARD_MARGIN = 28f;
    const float HEADER_HEIGHT = 120f;
    // As wide as on a phone held upright (the 1080-unit reference less the margins).
    const float CARD_MAX_WIDTH = 1080f - 2 * CARD_MARGIN;

    static readonly Color s_dim = new(0.01f, 0.02f, 0.08f, 0.55f);
    static readonly Color s_buttonColor = new(0.05f, 0.08f, 0.2f, 0.72f);

    /// <summary>
    /// The panel under <paramref name="screen"/> (the dimmer covers it) with its controls in <paramref name="area"/>;
    /// the controller is on <paramref name="screen"/>'s object and builds the pages when it starts.
    /// </summary>
    public static DebugMenuController Build(RectTransform screen, RectTransform area, DefaultContainerRegistry? registry = null, DebugMenuStyle? style = null)
    {
        var s = style ?? DebugMenuStyle.Default;
        var t = s.Theme;

        var background = UiFactory.Panel(screen, s_dim, name: BACKGROUND_NAME);
        background.RectTransform.Stretch();
        // The background sits first, so the safe area's controls (among them the button) stay above it.
        background.RectTransform.SetAsFirstSibling();

        var card = UiFactory.Card(area, t, CARD_NAME);
        card.RectTransform.Stretch(CARD_MARGIN, CARD_MARGIN, BUTTON_MARGIN * 2 + BUTTON_SIZE, CARD_MARGIN + 60f);
        var width = card.SceneObject.AddComponent<DebugMenuCardWidth>();
        width.MaxWidth = CARD_MAX_WIDTH;
        width.LeftMargin = width.RightMargin = CARD_MARGIN;
        var title = UiFactory.Label(card.RectTransform, "Debug", t.TitleSize * 0.8f, bold: true, color: t.Text, theme: t, name: "Title");
        title.Wrap = TextWrap.Overflow;
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(-2 * 44f, HEADER_HEIGHT);
        title.RectTransform.AnchoredPosition = new Vector2(0, -8f);

        var scroll = UiFactory.ScrollView(card.RectTransform, s.Spacing, new Padding(32f, 32f, 8f, 40f));
        scroll.RectTransform().Stretch(0, 0, 12f, HEADER_HEIGHT + 8f);

        var button = UiFactory.IconButton(area, UiIcon.Gear, size: BUTTON_SIZE, color: s_buttonColor, iconColor: Color.White, theme: t, name: BUTTON_NAME);
        var buttonRect = UiObjects.EnsureRect(button.SceneObject);
        buttonRect.AnchorMin = buttonRect.AnchorMax = buttonRect.Pivot = Vector2.Zero;
        buttonRect.AnchoredPosition = new Vector2(BUTTON_MARGIN, BUTTON_MARGIN);

        var close = UiFactory.IconButton(card.RectTransform, UiIcon.Cross, size: 76f, color: t.Secondary, iconColor: t.SecondaryText, theme: t, name: "Close");
        var closeRect = UiObjects.EnsureRect(close.SceneObject);
        closeRect.AnchorMin = closeRect.AnchorMax = closeRect.Pivot = Vector2.One;
        closeRect.AnchoredPosition = new Vector2(-26f, -26f);

        var controller = screen.SceneObject.AddComponent<DebugMenuController>();
        controller.Container = scroll.Content;
        controller.Registry = registry ?? DefaultContainerTemplates.Create(s);
        controller.DebugButtonRect = buttonRect;
        controller.Background = background.RectTransform;
        controller.Frame = card.RectTransform;
        close.OnClick.AddListener(() => controller.SetDebugMenuShown(false));
        return controller;
    }

    static RectTransform RectTransform(this ScrollRect scroll) => UiObjects.EnsureRect(scroll.SceneObject);
}
