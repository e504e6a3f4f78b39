/*
 * Builds the gallery scene in code: a backdrop with a header, a scrolling column of cards, and a
 * controller that brings the widgets to life. Build runs top to bottom, and each card method adds
 * its card to the same column, so the call order is the order on screen. The card methods return
 * only the widgets that the controller needs, and Bind receives them at the end. Small helpers at
 * the bottom of the class set layout weights, heights and gradients, so the cards share one way of
 * sizing their children.
 */
using System.Numerics;
using Ovlan.SafeArea;
using Ovlan.UIGoodies;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// The widget gallery: every control and rich-text case on one portrait screen, for looking at the
/// look and for driving the UI end to end. It logs clicks and slider changes under the tag "Gallery".
/// The header's colour reaches under a notch; the controls stay in the safe area.
/// </summary>
internal static class UiGallery
{
    public const string SCENE_NAME = "ui-gallery";
    public const string LOG_TAG = "Gallery";
    const float HEADER_HEIGHT = 200;

    /// <summary>
    /// Also registers the consent popup scenes, so a catalogue that holds the gallery holds those
    /// too.
    /// </summary>
    public static void Register(SceneBuildList catalog)
    {
        catalog.Register(SCENE_NAME, Build);
        ConsentPopupScenes.Register(catalog);
    }

    public static void Build(SceneBuildContext context)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas("Gallery Canvas");
        // The backdrop comes before the scroll column so that the cards are drawn over it.
        var safe = Backdrop(canvas.Transform, theme);
        var column = ScrollColumn(safe);
        var gallery = canvas.SceneObject.AddComponent<GalleryController>();

        var (tap, reset, counter) = Buttons(column, theme);
        var (slider, sliderLabel, toggle, dropdown) = Choices(column, theme);
        var (input, echo) = TextEntry(column, theme);
        RichTextCard(column, theme);
        var (cooldowns, blue, red, fadeGroup, fadeButton) = FillsAndFades(column, theme);
        Effects(column, theme);

        // Has to come after all the cards, because it subscribes to widgets they create. The
        // starting texts set in the card methods stay until a handler fires, as Bind writes no
        // labels itself.
        gallery.Bind(tap, reset, counter, slider, sliderLabel, toggle, dropdown, input, echo, cooldowns, blue, red, fadeGroup, fadeButton);
    }

    /// <summary>The background, the header band and its heading; returns the safe area the cards go in.</summary>
    static RectTransform Backdrop(Transform root, UiTheme theme)
    {
        var bg = UiFactory.Panel(root, theme.Background, name: "Background");
        bg.RectTransform.Stretch();
        // The background is decoration, so it must not take pointer hits.
        bg.RaycastTarget = false;
        Gradient(bg.SceneObject, "#F5F7FC", "#E3E8F4");

        var header = UiFactory.Panel(root, theme.Primary, name: "Header");
        // The band hangs off the canvas root rather than the safe area, which lets its colour run
        // under a notch while the heading stays inside.
        var band = header.SceneObject.AddComponent<SafeAreaBand>();
        band.Height = HEADER_HEIGHT;
        Gradient(header.SceneObject, "#5B8CFF", "#3F6BE0");
        var safe = SafeAreaContainer.Create(root).RectTransform;
        var heading = UiObjects.Create("Heading", safe);
        // Anchored along the top edge with its pivot there too: the width follows the safe area
        // and the height is exactly HEADER_HEIGHT.
        heading.AnchorMin = new Vector2(0, 1);
        heading.AnchorMax = new Vector2(1, 1);
        heading.Pivot = new Vector2(0.5f, 1);
        heading.SizeDelta = new Vector2(0, HEADER_HEIGHT);
        var title = UiFactory.Label(heading, "Widget gallery", theme.TitleSize, bold: true, color: Color.White, theme: theme, name: "Title");
        // The last two insets are bottom and top. In the 200-high heading the title takes 200 - 70
        // - 30 = 100, and the subtitle below takes 200 - 22 - 130 = 48, ending where the title
        // starts. Change one and the other must follow.
        title.RectTransform.Stretch(60, 60, 70, 30);
        var subtitle = UiFactory.Label(heading, "Every control, one screen", theme.SmallSize, color: new Color(1, 1, 1, 0.8f), theme: theme, name: "Subtitle");
        subtitle.RectTransform.Stretch(60, 60, 22, 130);
        return safe;
    }

    /// <summary>Everything fits a phone's portrait screen; wider windows scroll.</summary>
    static VerticalLayoutGroup ScrollColumn(RectTransform safe)
    {
        // The scroll view fills the safe area except for a top inset of HEADER_HEIGHT, so the
        // cards scroll below the heading and not over it.
        var scroll = UiFactory.ScrollView(safe, 22, new Padding(48, 48, 26, 24), "Content");
        ((RectTransform)scroll.Transform).Stretch(0, 0, 0, HEADER_HEIGHT);
        // Relies on the scroll view's content carrying a VerticalLayoutGroup; the cards are
        // parented to that group's transform.
        return scroll.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!;
    }

    /// <summary>Buttons with a click counter.</summary>
    static (Button Tap, Button Reset, Text Counter) Buttons(VerticalLayoutGroup column, UiTheme theme)
    {
        var buttons = Card(column, "Buttons", theme);
        var row = UiFactory.Row(buttons, 20, name: "Button Row");
        var tap = UiFactory.Button(row.Transform, "Click me", primary: true, icon: UiIcon.Hand, theme: theme, name: "Tap Button");
        Flex(tap.SceneObject, 1.5f);
        var reset = UiFactory.Button(row.Transform, "Reset", primary: false, theme: theme, name: "Reset Button");
        var disabled = UiFactory.Button(row.Transform, "Disabled", primary: true, theme: theme, name: "Disabled Button");
        // Created only to show the disabled look, so it is not returned and gets no handler.
        disabled.Interactable = false;
        var iconRow = UiFactory.Row(buttons, 20, name: "Icon Row");
        // Without forced expansion the icon buttons keep their own width, and the counter, the one
        // child given a weight here, takes the space left over.
        iconRow.ChildForceExpandWidth = false;
        UiFactory.IconButton(iconRow.Transform, UiIcon.Play, theme: theme, name: "Play");
        UiFactory.IconButton(iconRow.Transform, UiIcon.Gear, color: theme.Secondary, iconColor: theme.SecondaryText, theme: theme, name: "Gear");
        UiFactory.IconButton(iconRow.Transform, UiIcon.Check, color: theme.Success, theme: theme, name: "Ok");
        UiFactory.IconButton(iconRow.Transform, UiIcon.Cross, color: theme.Danger, theme: theme, name: "Cancel");
        // The text must match the controller's initial count of 0, because the counter is first
        // rewritten on a click.
        var counter = UiFactory.Label(iconRow.Transform, "Clicks: 0", theme.FontSize, bold: true, color: theme.Text,
            alignment: TextAnchor.MiddleRight, theme: theme, name: "Click Counter");
        Flex(counter.SceneObject, 1);
        return (tap, reset, counter);
    }

    /// <summary>A slider with its value, a toggle and a drop-down.</summary>
    static (Slider Slider, Text Value, Toggle Toggle, Dropdown Dropdown) Choices(VerticalLayoutGroup column, UiTheme theme)
    {
        var choiceCard = Card(column, "Slider, toggle and drop-down", theme);
        var sliderRow = UiFactory.Row(choiceCard, 20, name: "Slider Row");
        sliderRow.ChildForceExpandWidth = false;
        // Has to agree with the slider's starting value of 50 below and with the "Volume: " format
        // in the controller, which rewrites the label only when the value changes.
        var sliderLabel = UiFactory.Label(sliderRow.Transform, "Volume: 50", theme.FontSize, color: theme.Text, theme: theme, name: "Slider Value");
        var sle = sliderLabel.SceneObject.AddComponent<LayoutElement>();
        // A set width keeps the slider's left edge still while the text goes from "Volume: 0" to
        // "Volume: 100".
        sle.PreferredWidth = 260;
        sle.PreferredHeight = 84;
        var slider = UiFactory.Slider(sliderRow.Transform, 0, 100, 50, wholeNumbers: true, theme: theme, name: "Volume Slider");
        Flex(slider.SceneObject, 1);
        var choiceRow = UiFactory.Row(choiceCard, 24, name: "Choice Row");
        var toggle = UiFactory.Toggle(choiceRow.Transform, "Sound", isOn: true, theme: theme, name: "Sound Toggle");
        var dropdown = UiFactory.Dropdown(choiceRow.Transform, ["Soldier", "Tank", "Drone"], 0, theme, "Unit Dropdown");
        return (slider, sliderLabel, toggle, dropdown);
    }

    static (InputField Input, Text Echo) TextEntry(VerticalLayoutGroup column, UiTheme theme)
    {
        var inputCard = Card(column, "Input field", theme);
        var input = UiFactory.InputField(inputCard, "Your name", theme, "Name Field");
        // The limit counts the characters as typed, while the controller trims spaces before
        // echoing, so the greeting can show fewer than 16.
        input.CharacterLimit = 16;
        // The same text as the controller's greeting for an empty or blank name, so clearing the
        // field returns the label to how it started.
        var echo = UiFactory.Label(inputCard, "Hello, stranger", theme.SmallSize, color: theme.MutedText, theme: theme, name: "Echo");
        Height(echo, 44);
        return (input, echo);
    }

    /// <summary>Coloured spans, a transparent span that keeps its room, and a malformed tag shown as typed.</summary>
    static void RichTextCard(VerticalLayoutGroup column, UiTheme theme)
    {
        var richCard = Card(column, "Rich text", theme);
        var rich = UiFactory.Label(richCard,
            "<color=#3F6BE0><b>Blue</b></color> and <color=#F0605D>red</color> spans, <b>bold</b>, [<color=#00000000>gap</color>] a transparent span, and a <color=#12>broken tag</color>.",
            theme.SmallSize, color: theme.Text, theme: theme, name: "Rich Label");
        rich.Alignment = TextAnchor.UpperLeft;
    }

    /// <summary>Fills (the unit badges' cooldowns, two health bars), icons and a fading group.</summary>
    static (List<Image> Cooldowns, Image Blue, Image Red, CanvasGroup FadeGroup, Button FadeButton) FillsAndFades(VerticalLayoutGroup column, UiTheme theme)
    {
        var fillCard = Card(column, "Fills and fades", theme);
        var unitRow = UiFactory.Row(fillCard, 30, name: "Unit Row");
        unitRow.ChildForceExpandWidth = false;
        var cooldowns = new List<Image>();
        // The position in this array is the index the controller uses to offset each cooldown, so
        // reordering the units also changes their phases.
        foreach (var (icon, name) in new[] { (UnitIcons.Soldier, "Soldier"), (UnitIcons.Tank, "Tank"), (UnitIcons.Drone, "Drone") })
            cooldowns.Add(UnitBadge(unitRow.Transform, icon, name, theme));
        var fadeButton = UiFactory.Button(unitRow.Transform, "Click to fade", primary: false, theme: theme, name: "Fade Button");
        Flex(fadeButton.SceneObject, 1);
        // Flex on the line before has made sure that a LayoutElement exists, so this lookup
        // depends on that order. The height of 130 matches the unit badges in the row.
        fadeButton.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 130;
        // The group sits on the button itself, so the button is what fades when it is clicked. The
        // low target of 0.15 leaves it faintly visible for the click that brings it back.
        var fadeGroup = fadeButton.SceneObject.AddComponent<CanvasGroup>();
        // Both starting fills last only until the controller's first update, which drives the bars
        // from sine waves: blue between 0.15 and 0.95, red between 0.10 and 0.80.
        var blue = UiFactory.FillBar(fillCard, 0.8f, Color.FromHex("#4C7DF0"), 30, theme, "Blue Health");
        var red = UiFactory.FillBar(fillCard, 0.4f, Color.FromHex("#F0605D"), 30, theme, "Red Health");
        return (cooldowns, blue, red, fadeGroup, fadeButton);
    }

    /// <summary>The gradient in its three blend modes, and the rect scaler at 1 and 1.5.</summary>
    static void Effects(VerticalLayoutGroup column, UiTheme theme)
    {
        var card = Card(column, "Gradient and scaler", theme);
        var swatches = UiFactory.Row(card, 20, name: "Gradient Row");
        // The corners are set one by one because the vertical and horizontal helpers give two
        // colours only.
        var corners = Swatch(swatches.Transform, "Corners", Color.White, UIGradient.BlendMode.None, theme);
        corners.topLeftColor = new Color32(0x5B, 0x8C, 0xFF);
        corners.topRightColor = new Color32(0xB4, 0x6B, 0xF0);
        corners.bottomLeftColor = new Color32(0x3D, 0xBE, 0x8B);
        corners.bottomRightColor = new Color32(0xFF, 0xC9, 0x4A);
        // Multiply shades the panel's own colour; additive lights it.
        Swatch(swatches.Transform, "Multiply", Color.FromHex("#F0605D"), UIGradient.BlendMode.Multiply, theme)
            .SetVertical(Color32.White, new Color32(120, 110, 130));
        // Black adds nothing, so one side keeps the panel's own colour and the other is
        // brightened, mostly in blue.
        Swatch(swatches.Transform, "Additive", Color.FromHex("#2B3A67"), UIGradient.BlendMode.Additive, theme)
            .SetHorizontal(new Color32(0, 0, 0), new Color32(40, 120, 190));

        var frames = UiFactory.Row(card, 20, name: "Scaler Row");
        ScaledFrame(frames.Transform, 1f, theme);
        ScaledFrame(frames.Transform, 1.5f, theme);
    }

    /// <summary>
    /// Returns the gradient with its mode set but no colours, which the caller must supply. The
    /// label is a child of the panel, so the gradient is attached to the panel's object and not to
    /// the text's.
    /// </summary>
    static UIGradient Swatch(Transform parent, string label, Color color, UIGradient.BlendMode mode, UiTheme theme)
    {
        var panel = UiFactory.Panel(parent, color, 24, label + " Swatch");
        panel.RaycastTarget = false;
        Size(panel.SceneObject, 150);
        var gradient = panel.SceneObject.AddComponent<UIGradient>();
        gradient.Mode = mode;
        var text = UiFactory.Label(panel.RectTransform, label, theme.SmallSize, bold: true, color: Color.White,
            alignment: TextAnchor.MiddleCenter, theme: theme, name: "Label");
        text.RectTransform.Stretch();
        return gradient;
    }

    /// <summary>The same badge and caption in a frame, laid out in a space 1/<paramref name="scale"/> as large and scaled up to fill it.</summary>
    static void ScaledFrame(Transform parent, float scale, UiTheme theme)
    {
        var frame = UiFactory.Panel(parent, Color.FromHex("#E3E8F4"), 24, $"Scale {scale:0.#} Frame");
        frame.RaycastTarget = false;
        Size(frame.SceneObject, 190);
        var inner = UiObjects.Create("Scaled", frame.RectTransform);
        inner.Stretch();
        // At 1.5 the 190-high frame leaves about 127 units of inner height, and the 76-unit badge
        // shows 114 high. Badge and caption together span from -59 to 56 around the centre, which
        // still fits the half height of about 63. Check this sum before enlarging either.
        inner.SceneObject.AddComponent<RectTransformScaler>().scale = scale;
        var badge = UiFactory.Panel(inner, theme.Primary, name: "Badge");
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        badge.RectTransform.SizeDelta = new Vector2(76, 76);
        badge.RectTransform.AnchoredPosition = new Vector2(0, 18);
        var icon = UiFactory.Icon(badge.RectTransform, UnitIcons.Tank, Color.White, 46, "Icon");
        icon.RectTransform.AnchoredPosition = Vector2.Zero;
        var caption = UiFactory.Label(inner, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"scale {scale:0.#}"), 26, bold: true,
            color: theme.MutedText, alignment: TextAnchor.MiddleCenter, theme: theme, name: "Caption");
        // Keeps the caption on one line even if the text is wider than its rect.
        caption.Wrap = TextWrap.Overflow;
        // With both anchors on the centre point, SizeDelta is the real size and AnchoredPosition
        // the offset from the middle. The caption's -42 puts it below the badge, which sits at 18.
        caption.RectTransform.AnchorMin = caption.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        caption.RectTransform.SizeDelta = new Vector2(200, 34);
        caption.RectTransform.AnchoredPosition = new Vector2(0, -42);
    }

    /// <summary>
    /// Gives siblings equal widths whatever they contain: a preferred width of 0 leaves the whole
    /// row to be shared, and each has weight 1. An existing LayoutElement is reused.
    /// </summary>
    static void Size(SceneObject obj, float height)
    {
        var le = obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        le.FlexibleWidth = 1;
        le.PreferredWidth = 0;
    }

    /// <summary>
    /// Takes hex strings and adds a new gradient on each call, so call it once per object.
    /// </summary>
    static void Gradient(SceneObject obj, string top, string bottom) =>
        obj.AddComponent<UIGradient>().SetVertical(Color32.FromColor(Color.FromHex(top)), Color32.FromColor(Color.FromHex(bottom)));

    /// <summary>
    /// With a preferred width of 0, the row's spare width is split by weight alone: weights 1.5 and
    /// 1 share 500 units as 300 and 200. The preferred height is left untouched, so a caller can
    /// set it afterwards.
    /// </summary>
    static void Flex(SceneObject obj, float weight)
    {
        var le = obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>();
        le.FlexibleWidth = weight;
        le.PreferredWidth = 0;
    }

    /// <summary>
    /// Returns the card's transform, whose vertical group stacks whatever the caller adds under the
    /// heading.
    /// </summary>
    static RectTransform Card(VerticalLayoutGroup column, string title, UiTheme theme)
    {
        var card = UiFactory.Card(column.Transform, theme, title + " Card");
        var layout = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(40, 40, 28, 34);
        layout.Spacing = 18;
        // Children keep their preferred heights rather than being stretched to fill the card.
        layout.ChildForceExpandHeight = false;
        var heading = UiFactory.Label(card.RectTransform, title.ToUpperInvariant(), 28, bold: true, color: theme.MutedText, theme: theme, name: "Heading");
        Height(heading, 36);
        return card.RectTransform;
    }

    /// <summary>
    /// Adds a LayoutElement without looking for one first, unlike Flex and Size, so use it only on
    /// a label that has none yet.
    /// </summary>
    static void Height(Text label, float height)
    {
        var le = label.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
    }

    /// <summary>A round unit icon with a radial cooldown sweep over it.</summary>
    static Image UnitBadge(Transform parent, UiIcon icon, string name, UiTheme theme)
    {
        // Order gives the layers: the disc on the badge itself, the cooldown sweep as its first
        // child, the icon last and on top. The grey disc shows wherever the sweep has not reached.
        // The sweep is returned because its FillAmount is what the controller animates.
        var rt = UiObjects.Create(name + " Badge", parent);
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 130;
        le.PreferredHeight = 130;
        var disc = rt.SceneObject.AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Color = Color.FromHex("#9AA5C0");
        disc.RaycastTarget = false;
        var fill = UiFactory.Panel(rt, theme.Primary, 0, "Cooldown");
        fill.Shape = ImageShape.Circle;
        fill.FillMethod = FillMethod.Radial360;
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var ic = UiFactory.Icon(rt, icon, Color.White, 80, name);
        ic.RectTransform.AnchoredPosition = Vector2.Zero;
        return fill;
    }
}
