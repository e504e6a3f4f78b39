using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>
/// The widget gallery: every control and rich-text case on one portrait screen, for looking at the
/// look and for driving the UI end to end. It logs clicks and slider changes under the tag "Gallery".
/// </summary>
public static class UiGallery
{
    public const string SCENE_NAME = "ui-gallery";
    public const string LOG_TAG = "Gallery";

    public static void Register(SceneBuildList catalog)
    {
        catalog.Register(SCENE_NAME, Build);
        ConsentPopupScenes.Register(catalog);
    }

    public static void Build(SceneBuildContext context)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas("Gallery Canvas");
        var root = canvas.Transform;

        var bg = UiFactory.Panel(root, theme.Background, name: "Background");
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        bg.SceneObject.AddComponent<VerticalGradient>().Set(Color.FromHex("#F5F7FC"), Color.FromHex("#E3E8F4"));

        var header = UiFactory.Panel(root, theme.Primary, name: "Header");
        var hr = header.RectTransform;
        hr.AnchorMin = new Vector2(0, 1);
        hr.AnchorMax = new Vector2(1, 1);
        hr.Pivot = new Vector2(0.5f, 1);
        hr.SizeDelta = new Vector2(0, 200);
        header.SceneObject.AddComponent<VerticalGradient>().Set(Color.FromHex("#5B8CFF"), Color.FromHex("#3F6BE0"));
        var title = UiFactory.Label(hr, "Widget gallery", theme.TitleSize, bold: true, color: Color.White, theme: theme, name: "Title");
        title.RectTransform.Stretch(60, 60, 70, 30);
        var subtitle = UiFactory.Label(hr, "Every control, one screen", theme.SmallSize, color: new Color(1, 1, 1, 0.8f), theme: theme, name: "Subtitle");
        subtitle.RectTransform.Stretch(60, 60, 22, 130);

        // Everything fits a phone's portrait screen; wider windows scroll.
        var scroll = UiFactory.ScrollView(root, 22, new Padding(48, 48, 26, 24), "Content");
        ((RectTransform)scroll.Transform).Stretch(0, 0, 0, 200);
        var column = scroll.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!;

        var gallery = canvas.SceneObject.AddComponent<GalleryController>();

        // Buttons with a click counter.
        var buttons = Card(column, "Buttons", theme);
        var row = UiFactory.Row(buttons, 20, name: "Button Row");
        var tap = UiFactory.Button(row.Transform, "Tap me", primary: true, icon: UiIcon.Hand, theme: theme, name: "Tap Button");
        Flex(tap.SceneObject, 1.5f);
        var reset = UiFactory.Button(row.Transform, "Reset", primary: false, theme: theme, name: "Reset Button");
        var disabled = UiFactory.Button(row.Transform, "Disabled", primary: true, theme: theme, name: "Disabled Button");
        disabled.Interactable = false;
        var iconRow = UiFactory.Row(buttons, 20, name: "Icon Row");
        iconRow.ChildForceExpandWidth = false;
        UiFactory.IconButton(iconRow.Transform, UiIcon.Play, theme: theme, name: "Play");
        UiFactory.IconButton(iconRow.Transform, UiIcon.Gear, color: theme.Secondary, iconColor: theme.SecondaryText, theme: theme, name: "Gear");
        UiFactory.IconButton(iconRow.Transform, UiIcon.Check, color: theme.Success, theme: theme, name: "Ok");
        UiFactory.IconButton(iconRow.Transform, UiIcon.Cross, color: theme.Danger, theme: theme, name: "Cancel");
        var counter = UiFactory.Label(iconRow.Transform, "Clicks: 0", theme.FontSize, bold: true, color: theme.Text,
            alignment: TextAnchor.MiddleRight, theme: theme, name: "Click Counter");
        Flex(counter.SceneObject, 1);

        // Slider with its value, a toggle and a drop-down.
        var choiceCard = Card(column, "Slider, toggle and drop-down", theme);
        var sliderRow = UiFactory.Row(choiceCard, 20, name: "Slider Row");
        sliderRow.ChildForceExpandWidth = false;
        var sliderLabel = UiFactory.Label(sliderRow.Transform, "Volume: 50", theme.FontSize, color: theme.Text, theme: theme, name: "Slider Value");
        var sle = sliderLabel.SceneObject.AddComponent<LayoutElement>();
        sle.PreferredWidth = 260;
        sle.PreferredHeight = 84;
        var slider = UiFactory.Slider(sliderRow.Transform, 0, 100, 50, wholeNumbers: true, theme: theme, name: "Volume Slider");
        Flex(slider.SceneObject, 1);
        var choiceRow = UiFactory.Row(choiceCard, 24, name: "Choice Row");
        var toggle = UiFactory.Toggle(choiceRow.Transform, "Sound", isOn: true, theme: theme, name: "Sound Toggle");
        var dropdown = UiFactory.Dropdown(choiceRow.Transform, ["Soldier", "Tank", "Drone"], 0, theme, "Unit Dropdown");

        // Text entry.
        var inputCard = Card(column, "Input field", theme);
        var input = UiFactory.InputField(inputCard, "Your name", theme, "Name Field");
        input.CharacterLimit = 16;
        var echo = UiFactory.Label(inputCard, "Hello, stranger", theme.SmallSize, color: theme.MutedText, theme: theme, name: "Echo");
        Height(echo, 44);

        // Rich text: coloured spans, a transparent span that keeps its room, and a malformed tag shown as typed.
        var richCard = Card(column, "Rich text", theme);
        var rich = UiFactory.Label(richCard,
            "<color=#3F6BE0><b>Blue</b></color> and <color=#F0605D>red</color> spans, <b>bold</b>, [<color=#00000000>gap</color>] a transparent span, and a <color=#12>broken tag</color>.",
            theme.SmallSize, color: theme.Text, theme: theme, name: "Rich Label");
        rich.Alignment = TextAnchor.UpperLeft;

        // Fills, icons and a fading group.
        var fillCard = Card(column, "Fills and fades", theme);
        var unitRow = UiFactory.Row(fillCard, 30, name: "Unit Row");
        unitRow.ChildForceExpandWidth = false;
        var cooldowns = new List<Image>();
        foreach (var (icon, name) in new[] { (UiIcon.Soldier, "Soldier"), (UiIcon.Tank, "Tank"), (UiIcon.Drone, "Drone") })
            cooldowns.Add(UnitBadge(unitRow.Transform, icon, name, theme));
        var fadeButton = UiFactory.Button(unitRow.Transform, "Tap to fade", primary: false, theme: theme, name: "Fade Button");
        Flex(fadeButton.SceneObject, 1);
        fadeButton.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 130;
        var fadeGroup = fadeButton.SceneObject.AddComponent<CanvasGroup>();
        var blue = UiFactory.FillBar(fillCard, 0.8f, Color.FromHex("#4C7DF0"), 30, theme, "Blue Health");
        var red = UiFactory.FillBar(fillCard, 0.4f, Color.FromHex("#F0605D"), 30, theme, "Red Health");

        gallery.Bind(tap, reset, counter, slider, sliderLabel, toggle, dropdown, input, echo, cooldowns, blue, red, fadeGroup, fadeButton);
    }

    static void Flex(SceneObject obj, float weight)
    {
        var le = obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>();
        le.FlexibleWidth = weight;
        le.PreferredWidth = 0;
    }

    static RectTransform Card(VerticalLayoutGroup column, string title, UiTheme theme)
    {
        var card = UiFactory.Card(column.Transform, theme, title + " Card");
        var layout = card.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(40, 40, 28, 34);
        layout.Spacing = 18;
        layout.ChildForceExpandHeight = false;
        var heading = UiFactory.Label(card.RectTransform, title.ToUpperInvariant(), 28, bold: true, color: theme.MutedText, theme: theme, name: "Heading");
        Height(heading, 36);
        return card.RectTransform;
    }

    static void Height(Text label, float height)
    {
        var le = label.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
    }

    /// <summary>A round unit icon with a radial cooldown sweep over it.</summary>
    static Image UnitBadge(Transform parent, UiIcon icon, string name, UiTheme theme)
    {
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
