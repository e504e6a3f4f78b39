using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// The look the front screens share with the battle's interface: translucent navy cards over the planet,
/// white bold type, a green call to action, gold accents and the team colours.
/// </summary>
public static class FrontStyle
{
    public static readonly Color PANEL = new(0.05f, 0.08f, 0.2f, 0.78f);
    public static readonly Color PANEL_LIGHT = new(1f, 1f, 1f, 0.08f);
    public static readonly Color SHADOW = new(0f, 0f, 0.05f, 0.35f);
    public static readonly Color TEXT = Color.White;
    public static readonly Color MUTED_TEXT = new(0.78f, 0.84f, 0.96f, 0.75f);
    public static readonly Color PLAY = Color.FromHex("#3DBE8B");
    public static readonly Color GOLD = Color.FromHex("#FFC94A");
    public static readonly Color DISABLED = Color.FromHex("#4A5370");
    public static readonly Color DISABLED_TEXT = new(1f, 1f, 1f, 0.45f);
    public static readonly Color SECONDARY = Color.FromHex("#26335E");
    /// <summary>A warning the player should read: a name too short, the service out of reach.</summary>
    public static readonly Color WARNING = Color.FromHex("#FF8A4C");

    public const float BUTTON_HEIGHT = 150f;

    public static RectTransform Stretched(string name, Transform parent)
    {
        var rect = UiFactory.Rect(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>Places <paramref name="rect"/> with its centre <paramref name="offset"/> from <paramref name="anchor"/> (fractions of the parent, y up).</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A rounded navy card with a soft drop shadow; it does not catch the pointer.</summary>
    public static Image Card(Transform parent, string name, float radius = 56f)
    {
        var card = UiFactory.Panel(parent, PANEL, radius, name);
        card.RaycastTarget = false;
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = SHADOW;
        shadow.EffectDistance = new Vector2(0f, -10f);
        return card;
    }

    public static Text Label(Transform parent, string text, float size, bool bold = true, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Label")
    {
        var label = UiFactory.Label(parent, text, size, bold, color ?? TEXT, alignment, name: name);
        label.Wrap = TextWrap.Overflow;
        return label;
    }

    /// <summary>A pill button in the front screens' colours, with a look that greys out while it cannot be pressed.</summary>
    public static Button Button(Transform parent, string text, Action? onClick, Color color, string name,
        UiIcon icon = default, float height = BUTTON_HEIGHT)
    {
        var button = UiFactory.Button(parent, text, onClick, primary: true, icon: icon, name: name);
        var rect = UiObjects.EnsureRect(button.SceneObject);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        var background = button.GetComponent<Image>()!;
        background.CornerRadius = height * 0.5f;
        var label = button.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.FontSize = height * 0.32f;
        var look = button.SceneObject.AddComponent<ButtonLook>();
        look.Button = button;
        look.Background = background;
        look.Label = label;
        look.Icon = button.SceneObject.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
        look.EnabledColor = color;
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(Button button) => button.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
}
