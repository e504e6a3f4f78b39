/*
 * Builds the name entry scene: a backdrop, a canvas, a safe-area root and one card holding the
 * question, text field, rule line, confirm button and back button. The controls are made first and
 * the field, button and rule label are then handed to the controller, which takes over from there.
 * Confirming ends in its OnReady, whether the button is enabled or not, and leaving by the corner
 * button or the back key ends in its OnBack. Only the card is registered with the
 * OrientationLayout.
 */
using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>The name input: a card with the question, the text field and a confirm button that stays grey until the name will do.</summary>
public static class NameInputScreen
{
    public const string CANVAS_NAME = "Name Input Canvas";
    public const string INPUT_FIELD_NAME = "Name Field";
    public const string CONFIRM_BUTTON_NAME = "Confirm Button";
    public const string PLACEHOLDER_TEXT = "Your name";
    public const string RULE_NAME = "Rule";
    public const string BACK_BUTTON_NAME = "Back Button";
    /// <summary>Room for a name on every screen; the room service takes up to 32 characters.</summary>
    public const int NAME_CHARACTER_LIMIT = 20;

    public static void Build(SceneBuildContext context, NameInputSceneController controller)
    {
        FrontBackdrop.Build(context, globeDrop: 1.55f);
        var canvas = UiFactory.CreateCanvas(CANVAS_NAME);
        // Every control sits inside the screen's safe area; only the planet behind reaches under a notch.
        var root = SafeAreaContainer.Create(canvas.RectTransform).RectTransform;
        var layout = root.SceneObject.AddComponent<OrientationLayout>();

        var card = FrontStyle.Card(root, "Card");
        // The card is 760 high in both orientations, so its children need only one set of offsets.
        // Its width changes from 920 to 1000; the widest child is 860, which fits both.
        layout.Add(card.RectTransform,
            RectPlacement.At(new Vector2(0.5f, 0.5f), new Vector2(920f, 760f), new Vector2(0f, 180f)),
            RectPlacement.At(new Vector2(0.5f, 0.5f), new Vector2(1000f, 760f), new Vector2(0f, -70f)));
        var c = card.RectTransform;

        var badge = UiFactory.Panel(c, FrontStyle.GOLD, name: "Badge");
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        FrontStyle.Place(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(130f, 130f), new Vector2(0f, 0f));
        var glyph = UiFactory.Icon(badge.RectTransform, UnitIcons.Soldier, ArenaPalette.STEEL_DARK, 80f, "Glyph");
        glyph.RectTransform.AnchoredPosition = Vector2.Zero;

        var title = FrontStyle.Label(c, "WHAT'S YOUR NAME?", 64f, name: GameScenes.TITLE_OBJECT_NAME);
        FrontStyle.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(860f, 90f), new Vector2(0f, -150f));
        var hint = FrontStyle.Label(c, "Other players see it in the lobby", 38f, bold: false, color: FrontStyle.MUTED_TEXT, name: "Hint");
        FrontStyle.Place(hint.RectTransform, new Vector2(0.5f, 1f), new Vector2(860f, 60f), new Vector2(0f, -225f));

        var field = UiFactory.InputField(c, PLACEHOLDER_TEXT, name: INPUT_FIELD_NAME);
        FrontStyle.Place(UiObjects.EnsureRect(field.SceneObject), new Vector2(0.5f, 1f), new Vector2(780f, 140f), new Vector2(0f, -360f));
        field.CharacterLimit = NAME_CHARACTER_LIMIT;
        // The typed text and the placeholder are set to the same size, so the text does not jump
        // when typing starts. Either step is skipped if the field has no such text part.
        if (field.TextComponent != null) { field.TextComponent.FontSize = 50f; field.TextComponent.Bold = true; }
        if (field.Placeholder is Text placeholder) placeholder.FontSize = 50f;

        var rule = FrontStyle.Label(c, NameInputSceneController.HINT_TEXT, 34f, bold: false, color: FrontStyle.MUTED_TEXT, name: RULE_NAME);
        FrontStyle.Place(rule.RectTransform, new Vector2(0.5f, 1f), new Vector2(780f, 50f), new Vector2(0f, -465f));

        var confirm = FrontStyle.Button(c, "CONFIRM", controller.OnReady, FrontStyle.PLAY, CONFIRM_BUTTON_NAME, UiIcon.Check);
        FrontStyle.Place(UiObjects.EnsureRect(confirm.SceneObject), new Vector2(0.5f, 0f), new Vector2(780f, FrontStyle.BUTTON_HEIGHT), new Vector2(0f, 130f));

        // The button's own callback serves it while enabled, and this component forwards clicks
        // only while Interactable is false, so one click does not call OnReady twice. OnReady can
        // therefore run with a name that is not yet acceptable, and must not take being called as
        // proof of a good one.
        var pressed = confirm.SceneObject.AddComponent<PressWhileDisabled>();
        pressed.Button = confirm;
        pressed.OnPress = controller.OnReady;

        // Back to the login screen: a control on the card's corner, and Escape.
        var back = UiFactory.IconButton(c, UiIcon.Cross, controller.OnBack, 100f, FrontStyle.SECONDARY, Color.White, name: BACK_BUTTON_NAME);
        var backRect = UiObjects.EnsureRect(back.SceneObject);
        backRect.AnchorMin = backRect.AnchorMax = new Vector2(0f, 1f);
        backRect.AnchoredPosition = new Vector2(80f, -80f);
        card.SceneObject.AddComponent<BackKey>().OnBack = controller.OnBack;

        // These references are set only here, at the end of Build, so the controller cannot use
        // them earlier. Its Hint is the rule label under the field, not the object named "Hint"
        // under the title.
        controller.InputField = field;
        controller.Button = confirm;
        controller.Hint = rule;
        controller.WarningColor = FrontStyle.WARNING;
    }
}
