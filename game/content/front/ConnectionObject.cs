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
internal static class ConnectionObject
{
    public const string OBJECT_NAME = "Network Manager";
    public const string VISUAL_NAME = "Connecting Visual";
    public const string CONNECTING_TEXT = "Connecting";
    public const string OFFLINE_VISUAL_NAME = "Offline Visual";
    public const string OFFLINE_ADDRESS_NAME = "Offline Address";

    public static NetworkManager Build(SceneBuildContext context)
    {
        var holder = context.CreateObject(OBJECT_NAME);
        holder.AddComponent<DontDestroy>();
        var manager = holder.AddComponent<NetworkManager>();

        var (canvas, banner) = Banner(holder, VISUAL_NAME, new Color(0.05f, 0.08f, 0.2f, 0.9f), FrontStyle.GOLD,
            new Vector2(0.5f, 1f), new Vector2(560f, 96f), new Vector2(0f, -80f), dotX: 62f);

        var text = FrontStyle.Label(banner.RectTransform, CONNECTING_TEXT, 40f, alignment: TextAnchor.MiddleLeft, name: "Connecting Text");
        text.RectTransform.Stretch(104f, 30f, 0f, 0f);
        text.SceneObject.AddComponent<ConnectingAnimation>().Text = text;

        canvas.SceneObject.SetActive(false);
        manager.ConnectingVisual = canvas.SceneObject;
        BuildOfflineVisual(holder, manager);
        return manager;
    }

    /// <summary>The notice the front screens show once the room service has not answered for a while: what, and where was tried.</summary>
    static void BuildOfflineVisual(SceneObject holder, NetworkManager manager)
    {
        var (canvas, banner) = Banner(holder, OFFLINE_VISUAL_NAME, new Color(0.2f, 0.09f, 0.05f, 0.92f), FrontStyle.WARNING,
            new Vector2(0.5f, 0f), new Vector2(980f, 130f), new Vector2(0f, 40f + 65f), dotX: 52f);

        var text = FrontStyle.Label(banner.RectTransform, NetworkManager.OFFLINE_TEXT, 36f, alignment: TextAnchor.MiddleLeft, name: "Offline Text");
        text.RectTransform.Stretch(90f, 24f, 62f, 12f);
        var address = FrontStyle.Label(banner.RectTransform, "", 30f, bold: false, color: FrontStyle.MUTED_TEXT, alignment: TextAnchor.MiddleLeft, name: OFFLINE_ADDRESS_NAME);
        address.RectTransform.Stretch(90f, 24f, 14f, 68f);
        address.RichText = false;
        address.Wrap = TextWrap.Ellipsis;

        canvas.SceneObject.SetActive(false);
        manager.OfflineVisual = canvas.SceneObject;
        manager.OfflineAddress = address;
    }

    /// <summary>A banner with a signal dot on a canvas of its own, above every scene's interface and never in the way of a press.</summary>
    static (Canvas Canvas, Image Banner) Banner(SceneObject holder, string name, Color color, Color signal, Vector2 anchor, Vector2 size,
        Vector2 position, float dotX)
    {
        var canvas = UiFactory.CreateCanvas(name, sortingOrder: 100);
        canvas.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var banner = UiFactory.Panel(SafeAreaContainer.Create(canvas.RectTransform).RectTransform, color, 40f, "Banner");
        banner.RaycastTarget = false;
        FrontStyle.Place(banner.RectTransform, anchor, size, position);
        var shadow = banner.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = FrontStyle.SHADOW;
        shadow.EffectDistance = new Vector2(0f, -6f);

        var dot = UiFactory.Panel(banner.RectTransform, signal, name: "Signal");
        dot.Shape = ImageShape.Circle;
        dot.RaycastTarget = false;
        dot.RectTransform.AnchorMin = dot.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        dot.RectTransform.SizeDelta = new Vector2(30f, 30f);
        dot.RectTransform.AnchoredPosition = new Vector2(dotX, 0f);
        return (canvas, banner);
    }
}
