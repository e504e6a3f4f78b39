using System.Numerics;
using Ovlan.SafeArea;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// A replay is watched, not played: no build icons and no build hint, a "REPLAY" tag where the icons were,
/// and the result card's continue watches it again; its other button leaves, as after any battle.
/// </summary>
public static class ReplayDress
{
    public const string TAG_NAME = "Replay Tag";
    public const string TAG_TEXT = "REPLAY";
    public const string WATCH_AGAIN = "WATCH AGAIN";

    static readonly Color s_tag = new(0.05f, 0.08f, 0.2f, 0.82f);

    public static void Apply(Canvas hud, string sideNames)
    {
        var screenUi = hud.Transform.Find(BattleHud.SCREEN_UI_PATH);
        screenUi?.Find(BattleHud.BUILD_BAR_NAME)?.SceneObject.SetActive(false);
        screenUi?.Find($"{BattleScreens.HELP_MESSAGES_NAME}/{BattleScreens.BUILD_HELP_NAME}")?.SceneObject.SetActive(false);
        foreach (var button in hud.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var label = button.GetComponentInChildren<Text>(includeInactive: true);
            if (label == null) continue;
            if (button.SceneObject.Name == BattleScreens.CONTINUE_BUTTON_NAME) label.Value = WATCH_AGAIN;
            // Opened from the command line there is no room to go back to: leaving goes to the front screens.
            else if (button.SceneObject.Name == BattleScreens.LOBBY_BUTTON_NAME) label.Value = "LEAVE";
        }

        var safe = SafeAreaContainer.Create(hud.RectTransform).RectTransform;
        var tag = UiFactory.Panel(safe, s_tag, 40f, TAG_NAME);
        tag.RaycastTarget = false;
        var rect = tag.RectTransform;
        // Where the build icons were upright; wide, in the corner beside the globe, clear of the own base.
        var size = new Vector2(720f, 130f);
        var layout = tag.SceneObject.AddComponent<OrientationLayout>();
        layout.Add(rect, RectPlacement.At(new Vector2(0.5f, 0f), size, new Vector2(0f, 60f + size.Y / 2f)),
            RectPlacement.At(new Vector2(1f, 0f), size, new Vector2(-40f - size.X / 2f, 40f + size.Y / 2f)));
        var title = UiFactory.Label(rect, TAG_TEXT, 44f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Replay Title");
        title.RectTransform.Stretch(20f, 20f, 56f, 8f);
        var names = UiFactory.Label(rect, sideNames, 30f, color: new Color(0.85f, 0.9f, 1f, 0.9f), alignment: TextAnchor.MiddleCenter, name: "Sides");
        names.Wrap = TextWrap.Ellipsis;
        names.RectTransform.Stretch(30f, 30f, 12f, 70f);
    }
}
