using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The small health bar that floats above every unit and factory once it is hurt. It is two flat quads
/// rather than a canvas: hundreds of bars then draw as two instanced batches per team.
/// </summary>
internal static class BattleHealthBars
{
    public const string BAR_NAME = "Health Bar";
    const float HEIGHT_TO_WIDTH = 0.16f;
    const float INSET = 0.12f;

    static readonly Mesh s_quad = Primitives.Quad(1f, 1f);
    static readonly Material s_track = new(new Color(0.08f, 0.1f, 0.16f), unlit: true);
    static readonly Material s_fill1 = new(ArenaPalette.Shade(BattleTemplates.TeamColor(1), 1.15f), unlit: true);
    static readonly Material s_fill2 = new(ArenaPalette.Shade(BattleTemplates.TeamColor(2), 1.15f), unlit: true);

    /// <summary>Adds the bar <paramref name="height"/> above the object's centre, <paramref name="width"/> world units wide.</summary>
    public static UnitHealthBar Attach(SceneObject root, int teamId, float height, float width)
    {
        float barHeight = width * HEIGHT_TO_WIDTH;
        float inset = barHeight * INSET;
        var bar = new SceneObject(BAR_NAME, root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        Quad(bar.Transform, "Track", Vector3.Zero, new Vector3(width, barHeight, 1f), s_track);

        // The fill grows from the bar's left end: its pivot sits there and is scaled along x.
        float inner = width - 2f * inset;
        var pivot = new SceneObject("Fill Pivot", bar.Transform);
        pivot.Transform.LocalPosition = new Vector3(-inner * 0.5f, 0f, -0.002f);
        Quad(pivot.Transform, "Fill", new Vector3(inner * 0.5f, 0f, 0f), new Vector3(inner, barHeight - 2f * inset, 1f),
            teamId % 2 == 1 ? s_fill1 : s_fill2);

        var view = root.AddComponent<UnitHealthBar>();
        view.UnitCenter = root.Transform;
        view.HealthBarCenter = bar.Transform;
        view.FillBar = pivot.Transform;
        return view;
    }

    static void Quad(Transform parent, string name, Vector3 position, Vector3 scale, Material material)
    {
        var quad = new SceneObject(name, parent);
        quad.Transform.LocalPosition = position;
        quad.Transform.LocalScale = scale;
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.Mesh = s_quad;
        renderer.SharedMaterial = material;
    }
}
