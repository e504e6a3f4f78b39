/*
 * Builds the login scene's interface in one pass: a backdrop, a canvas, then a safe-area root
 * holding the controls. The heading group and the play button are registered with an
 * OrientationLayout, which applies one of their two placements at start and again when the window
 * changes shape. The version label keeps one placement for both. Nothing is kept here after Build
 * returns; a press on the play button goes straight to the controller's OnReady.
 */
using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>The login screen: the game's title over the turning planet and a big play button.</summary>
public static class LoginScreen
{
    public const string CANVAS_NAME = "Login Canvas";
    public const string PLAY_BUTTON_NAME = "Play Button";
    public const string TITLE_TEXT = "SPHEREFRONT";

    public static void Build(SceneBuildContext context, LoginSceneController controller)
    {
        FrontBackdrop.Build(context, globeDrop: 1.5f);
        var canvas = UiFactory.CreateCanvas(CANVAS_NAME);
        // Every control sits inside the screen's safe area; only the planet behind reaches under a notch.
        var root = SafeAreaContainer.Create(canvas.RectTransform).RectTransform;
        var layout = root.SceneObject.AddComponent<OrientationLayout>();

        var heading = FrontStyle.Stretched("Heading", root);
        // The title, subtitle and rule are children of the heading, so moving it moves all three.
        // With its pivot in the middle, a 360-high box at -420 spans 240 to 600 below the top
        // edge; in landscape, at -330, it spans 150 to 510.
        layout.Add(heading,
            RectPlacement.At(new Vector2(0.5f, 1f), new Vector2(1000f, 360f), new Vector2(0f, -420f)),
            RectPlacement.At(new Vector2(0.5f, 1f), new Vector2(1000f, 360f), new Vector2(0f, -330f)));
        var title = FrontStyle.Label(heading, TITLE_TEXT, 120f, name: GameScenes.TITLE_OBJECT_NAME);
        FrontStyle.Place(title.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 170f), new Vector2(0f, 50f));
        var shadow = title.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = FrontStyle.SHADOW;
        shadow.EffectDistance = new Vector2(0f, -8f);
        var subtitle = FrontStyle.Label(heading, "Hold your half of the planet", 46f, bold: false, color: FrontStyle.MUTED_TEXT, name: "Subtitle");
        FrontStyle.Place(subtitle.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 70f), new Vector2(0f, -70f));
        var rule = UiFactory.Panel(heading, FrontStyle.GOLD, 5f, "Rule");
        rule.RaycastTarget = false;
        FrontStyle.Place(rule.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(160f, 10f), new Vector2(0f, -140f));

        var play = FrontStyle.Button(root, "PLAY", controller.OnReady, FrontStyle.PLAY, PLAY_BUTTON_NAME, UiIcon.Play, height: 180f);
        layout.Add(UiObjects.EnsureRect(play.SceneObject),
            RectPlacement.At(new Vector2(0.5f, 0.5f), new Vector2(620f, 180f), new Vector2(0f, 60f)),
            RectPlacement.At(new Vector2(0.5f, 0.5f), new Vector2(620f, 180f), new Vector2(0f, -130f)));

        var version = FrontStyle.Label(root, "v" + NetworkManager.GAME_VERSION, 30f, bold: false, color: FrontStyle.MUTED_TEXT, name: "Version");
        // Anchors and pivot share the bottom right corner, so the position below is the label's
        // margin: 40 in from the right and 30 up, whatever its size.
        version.RectTransform.AnchorMin = version.RectTransform.AnchorMax = new Vector2(1f, 0f);
        version.RectTransform.Pivot = new Vector2(1f, 0f);
        version.RectTransform.SizeDelta = new Vector2(300f, 60f);
        version.RectTransform.AnchoredPosition = new Vector2(-40f, 30f);
        version.Alignment = TextAnchor.LowerRight;
    }
}
