using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// The connection object every front scene brings: the kept-alive <see cref="NetworkManager"/> and its
/// connecting banner across the top of the screen. The first one made lives on; the copies that later
/// scenes bring remove themselves.
/// </summary>
public static class ConnectionObject
{
    public const string OBJECT_NAME = "Network Manager";
    public const string VISUAL_NAME = "Connecting Visual";
    public const string CONNECTING_TEXT = "Connecting";

    public static NetworkManager Build(SceneBuildContext context)
    {
        var holder = context.CreateObject(OBJECT_NAME);
        holder.AddComponent<DontDestroy>();
        var manager = holder.AddComponent<NetworkManager>();

        // Above every scene's own interface, and never in the way of a press.
        var canvas = UiFactory.CreateCanvas(VISUAL_NAME, sortingOrder: 100);
        canvas.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var banner = UiFactory.Panel(SafeAreaContainer.Create(canvas.RectTransform).RectTransform, new Color(0.05f, 0.08f, 0.2f, 0.9f), 40f, "Banner");
        banner.RaycastTarget = false;
        FrontStyle.Place(banner.RectTransform, new Vector2(0.5f, 1f), new Vector2(560f, 96f), new Vector2(0f, -80f));
        var shadow = banner.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = FrontStyle.SHADOW;
        shadow.EffectDistance = new Vector2(0f, -6f);

        var dot = UiFactory.Panel(banner.RectTransform, FrontStyle.GOLD, name: "Signal");
        dot.Shape = ImageShape.Circle;
        dot.RaycastTarget = false;
        dot.RectTransform.AnchorMin = dot.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        dot.RectTransform.SizeDelta = new Vector2(30f, 30f);
        dot.RectTransform.AnchoredPosition = new Vector2(62f, 0f);

        var text = FrontStyle.Label(banner.RectTransform, CONNECTING_TEXT, 40f, alignment: TextAnchor.MiddleLeft, name: "Connecting Text");
        text.RectTransform.Stretch(104f, 30f, 0f, 0f);
        text.SceneObject.AddComponent<ConnectingAnimation>().Text = text;

        canvas.SceneObject.SetActive(false);
        manager.ConnectingVisual = canvas.SceneObject;
        return manager;
    }
}
