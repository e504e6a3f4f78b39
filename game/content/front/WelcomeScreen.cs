using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>The greeting: the player's name large over the planet; a tap anywhere goes on at once.</summary>
public static class WelcomeScreen
{
    public const string CANVAS_NAME = "Welcome Canvas";
    public const string NAME_LABEL_NAME = "Player Name";
    public const string TAP_AREA_NAME = "Tap Area";

    public static void Build(SceneBuildContext context, WelcomeSceneController controller)
    {
        FrontBackdrop.Build(context, globeDrop: 1.25f);
        var canvas = UiFactory.CreateCanvas(CANVAS_NAME);
        // Every control sits inside the screen's safe area; only the planet behind reaches under a notch.
        var root = SafeAreaContainer.Create(canvas.RectTransform).RectTransform;
        var layout = root.SceneObject.AddComponent<OrientationLayout>();

        // The whole screen is the button: a tap skips the wait.
        var tap = UiFactory.Panel(canvas.RectTransform, Color.Clear, name: TAP_AREA_NAME);
        tap.RectTransform.SetAsFirstSibling();
        tap.RectTransform.Stretch();
        var button = tap.SceneObject.AddComponent<Button>();
        button.TargetGraphic = null;
        button.OnClick.AddListener(controller.OnReady);

        var group = FrontStyle.Stretched("Greeting", root);
        layout.Add(group,
            RectPlacement.At(new Vector2(0.5f, 0.5f), new Vector2(1000f, 520f), new Vector2(0f, 330f)),
            // Lower and higher up in landscape, so the hint stays clear of the planet's base.
            RectPlacement.At(new Vector2(0.5f, 0.5f), new Vector2(1400f, 440f), new Vector2(0f, 230f)));
        var hello = FrontStyle.Label(group, "WELCOME, COMMANDER", 50f, color: FrontStyle.GOLD, name: GameScenes.TITLE_OBJECT_NAME);
        FrontStyle.Place(hello.RectTransform, new Vector2(0.5f, 1f), new Vector2(1000f, 80f), new Vector2(0f, -60f));

        var name = FrontStyle.Label(group, "", 120f, name: NAME_LABEL_NAME);
        name.RectTransform.Stretch(0f, 0f, 140f, 110f);
        // A long name wraps onto a second line instead of running off the screen.
        name.Wrap = TextWrap.Wrap;
        name.TruncateVertically = true;
        // A long name, or one of wide letters, gets a smaller font rather than losing its second line.
        var fit = name.SceneObject.AddComponent<FitTextHeight>();
        fit.Label = name;
        fit.MaxFontSize = 120f;
        var shadow = name.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = FrontStyle.SHADOW;
        shadow.EffectDistance = new Vector2(0f, -8f);

        var hint = FrontStyle.Label(group, "Click to continue", 40f, bold: false, color: FrontStyle.MUTED_TEXT, name: "Hint");
        FrontStyle.Place(hint.RectTransform, new Vector2(0.5f, 0f), new Vector2(1000f, 60f), new Vector2(0f, 60f));

        canvas.SceneObject.AddComponent<BackKey>().OnBack = controller.OnBack;
        controller.PlayerName = name;
    }
}
