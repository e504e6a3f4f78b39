using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>The small world-space health bar that floats above every unit and factory once it is hurt.</summary>
public static class BattleHealthBars
{
    public const string BAR_NAME = "Health Bar";
    static readonly Vector2 s_size = new(100f, 16f);
    static readonly Color s_track = new(0.08f, 0.1f, 0.16f, 0.8f);

    /// <summary>Adds the bar <paramref name="height"/> above the object's centre, <paramref name="width"/> world units wide.</summary>
    public static UnitHealthBar Attach(SceneObject root, int teamId, float height, float width)
    {
        var canvas = UiFactory.CreateWorldCanvas(BAR_NAME, root.Transform, s_size);
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        canvas.Transform.LocalScale = new Vector3(width / s_size.X);
        var track = UiFactory.Panel(canvas.Transform, s_track, 8f, "Track");
        track.RaycastTarget = false;
        track.RectTransform.Stretch();
        var fill = UiFactory.Panel(track.RectTransform, BattleTemplates.TeamColor(teamId), 6f, "Fill");
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
        fill.FillMethod = FillMethod.Horizontal;

        var view = root.AddComponent<UnitHealthBar>();
        view.unitCenter = root.Transform;
        view.healthBarCenter = canvas.Transform;
        view.fillImage = fill;
        return view;
    }
}
