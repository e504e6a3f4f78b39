/*
 * Builds the templates for the consent dialogs in code: one canvas with a backdrop, and one card
 * for each question. Each popup builder starts from Card, which returns a root that already lays
 * out its children in a column, then adds texts and buttons in the order they appear from top to
 * bottom. The popup component goes on that root and is handed its buttons.
 * AConsentArea.ShowPopupAsync copies a canvas and a popup template, puts the popup under the
 * canvas and waits for its answer.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>
/// How the consent dialogs look: a dimmed screen and a white card in its middle, a round badge, a bold title,
/// the text and big rounded buttons, in the shared UI theme.
/// </summary>
internal static class ConsentPopupLook
{
    /// <summary>
    /// Fixed width in canvas units; the height follows the content. ConsentPopupBase keeps 32 units
    /// free on each side, so a safe area narrower than 964 units shrinks the whole card.
    /// </summary>
    const float CARD_WIDTH = 900f;
    /// <summary>
    /// Diameter of the halo; the disc (0.7, so 123.2) and the symbol (0.4, so 70.4) are fractions
    /// of it and scale along.
    /// </summary>
    const float BADGE_SIZE = 176f;
    // Above every game screen and the debug menu's button.
    const int CANVAS_SORTING_ORDER = 900;
    static readonly Color s_backdrop = new(0.05f, 0.07f, 0.14f, 0.66f);
    const string LINK_COLOR = "#3F6BE0";

    static UiTheme Theme => UiTheme.Default;

    public static SceneObject BuildCanvas()
    {
        var root = SceneObject.CreateTemplate("User Consent Canvas");
        UiObjects.EnsureRect(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CANVAS_SORTING_ORDER;
        // Finds or adds its own CanvasGroup when it wakes, so none is added here.
        root.AddComponent<ConsentCanvasFade>();
        // The backdrop takes every tap meant for the game behind it.
        var backdrop = UiFactory.Panel(root.Transform, s_backdrop, name: "Backdrop");
        backdrop.RectTransform.Stretch();
        return root;
    }

    /// <summary>
    /// Accept is the only control built here: this dialog offers neither a refusal nor a close
    /// button.
    /// </summary>
    public static SceneObject BuildLegalTermsPopup()
    {
        var (root, column) = Card("Legal Terms Popup", UiIcon.Check, Theme.Primary, "Terms & Privacy");
        Body(column,
            "Welcome, Commander! Before your first battle, please read and accept our "
            + Link("Terms of Service") + " and " + Link("Privacy Policy") + ".", Theme.FontSize, Theme.Text);
        Body(column, "They explain the rules of the game, what data we keep about your play and how we protect it.",
            Theme.SmallSize, Theme.MutedText);
        Spacer(column, 8);
        // Must sit on the root itself, because ShowPopupAsync looks for the popup component there
        // and throws when it finds none.
        var popup = root.AddComponent<LegalTermsPopup>();
        popup.AcceptButton = UiFactory.Button(column, "Accept", primary: true, icon: UiIcon.Check, theme: Theme, name: "Accept Button");
        Body(column, "By clicking Accept you agree to both documents.", Theme.SmallSize * 0.85f, Theme.MutedText);
        return root;
    }

    public static SceneObject BuildPersonalizedAdsPopup()
    {
        var (root, column) = Card("Personalized Ads Popup", UiIcon.Hand, Theme.Success, "Personalised ads");
        Body(column,
            "Spherefront is free to play thanks to ads. May we and our partners use your device's advertising ID to show you ads "
            + "that match your interests?", Theme.FontSize, Theme.Text);
        Body(column, "You will see the same number of ads either way; only how they are chosen changes.",
            Theme.SmallSize, Theme.MutedText);
        Spacer(column, 8);
        var row = UiFactory.Row(column, 28, name: "Buttons");
        var popup = root.AddComponent<PersonalizedAdsPopup>();
        popup.DenyButton = UiFactory.Button(row.Transform, "Deny", primary: false, theme: Theme, name: "Deny Button");
        popup.AcceptButton = UiFactory.Button(row.Transform, "Allow", primary: true, icon: UiIcon.Check, theme: Theme, name: "Accept Button");
        // Parented to the card rather than to the button row, so that it can be pinned to the
        // corner.
        popup.CloseButton = CloseButton(root.Transform);
        return root;
    }

    /// <summary>A card centred on the canvas that grows with its column: badge, title, then what the caller adds.</summary>
    static (SceneObject root, Transform column) Card(string name, UiIcon icon, Color accent, string title)
    {
        var root = SceneObject.CreateTemplate(name);
        var rect = UiObjects.EnsureRect(root);
        // Centre anchors and pivot are what ConsentPopupBase.FitToSafeArea counts on: it writes
        // the position as an offset from the screen's centre and scales the card about its middle.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // With both anchors at one point this is the size itself; the zero height is replaced by
        // the ContentSizeFitter below.
        rect.SizeDelta = new Vector2(CARD_WIDTH, 0);

        var card = UiFactory.Card(rect, Theme, "Card");
        card.CornerRadius = 56;
        // Follows the root's size, so the background grows with the rows.
        card.RectTransform.Stretch();

        var layout = root.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(72, 72, 64, 64);
        layout.Spacing = 30;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        root.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The card is the group's background, not one of its rows.
        card.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        Badge(rect, icon, accent);
        var heading = UiFactory.Label(rect, title, Theme.TitleSize, bold: true, color: Theme.Text,
            alignment: TextAnchor.MiddleCenter, theme: Theme, name: "Title");
        heading.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 84;
        // Both values are the same object: root for adding components, column as the parent of
        // further rows.
        return (root, rect);
    }

    static void Badge(Transform column, UiIcon icon, Color accent)
    {
        // The holder is the row the column sees; halo, disc and symbol are centred inside it by
        // their anchors and stacked in the order they are made.
        var holder = UiFactory.Rect("Badge", column);
        var le = holder.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = BADGE_SIZE;
        var halo = UiFactory.Panel(holder, accent.WithAlpha(0.16f), name: "Halo");
        halo.Shape = ImageShape.Circle;
        halo.RaycastTarget = false;
        halo.RectTransform.AnchorMin = halo.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        halo.RectTransform.SizeDelta = new Vector2(BADGE_SIZE, BADGE_SIZE);
        var disc = UiFactory.Panel(holder, accent, name: "Disc");
        disc.Shape = ImageShape.Circle;
        disc.RaycastTarget = false;
        disc.RectTransform.AnchorMin = disc.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        disc.RectTransform.SizeDelta = new Vector2(BADGE_SIZE * 0.7f, BADGE_SIZE * 0.7f);
        var symbol = UiFactory.Icon(holder, icon, Color.White, BADGE_SIZE * 0.4f, "Symbol");
        symbol.RectTransform.AnchorMin = symbol.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        symbol.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    static Text Body(Transform column, string text, float size, Color color)
    {
        var label = UiFactory.Label(column, text, size, color: color, alignment: TextAnchor.UpperCenter, theme: Theme, name: "Text");
        label.LineSpacing = 1.15f;
        return label;
    }

    /// <summary>
    /// An empty row, with the column's spacing of 30 on both sides: a height of 8 parts its
    /// neighbours by 30 + 8 + 30 = 68 units.
    /// </summary>
    static void Spacer(Transform column, float height)
    {
        var space = UiFactory.Rect("Space", column);
        space.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
    }

    /// <summary>A round close control in the card's top-right corner, outside the layout.</summary>
    static Button CloseButton(Transform card)
    {
        var button = UiFactory.IconButton(card, UiIcon.Cross, size: 88, color: Theme.Secondary, iconColor: Theme.SecondaryText,
            theme: Theme, name: "Close Button");
        var rect = (RectTransform)button.Transform;
        // Relies on the factory having put a LayoutElement on the button; without one this line
        // throws. Ignoring the layout keeps the button from becoming a row of the card.
        rect.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(1, 1);
        // Measured from corner to corner, so negative values move the button inwards, left and
        // down.
        rect.AnchoredPosition = new Vector2(-28, -28);
        return button;
    }

    /// <summary>
    /// Colour and bold come from rich-text tags, which the label has to interpret; the text is
    /// inserted unescaped.
    /// </summary>
    static string Link(string text) => $"<color={LINK_COLOR}><b>{text}</b></color>";
}
