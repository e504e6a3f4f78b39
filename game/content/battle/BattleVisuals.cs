using System.Collections.Concurrent;
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Looks of the battle's placement previews and equator rocks, in the arena's style and palette. Meshes
/// are made once per kind and shared by every copy, so restarting a battle uploads nothing new.
/// Units, factories and bases are dressed by the models beside this file.
/// </summary>
internal static class BattleVisuals
{
    static readonly ConcurrentDictionary<string, Mesh> s_meshes = new();
    static readonly Material s_solid = new(Color.White);

    /// <summary>A see-through copy of the factory with a ring round its foot, tinted good or bad.</summary>
    public static void DecoratePreview(SceneObject root, UnitType type, Color color)
    {
        var material = new Material(color, unlit: true, transparent: true);
        AddRenderer(root, "Ghost", FactoryModels.GhostMesh(type), material);
        AddRenderer(root, "Ring", s_meshes.GetOrAdd("preview-ring", _ => Ring()), material);
    }

    public static void DecorateRock(SceneObject rock)
    {
        AddRenderer(rock, "Stone", s_meshes.GetOrAdd("rock", _ => Rock()), s_solid);
    }

    static void AddRenderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var child = new SceneObject(name, parent.Transform);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    static Mesh Ring()
    {
        var b = new MeshBuilder();
        const int SIDES = 24;
        for (int i = 0; i < SIDES; i++)
        {
            float a0 = MathF.Tau * i / SIDES, a1 = MathF.Tau * (i + 1) / SIDES;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r);
            b.Quad(P(a0, 0.38f), P(a1, 0.38f), P(a1, 0.48f), P(a0, 0.48f), Vector3.UnitY, Color.White);
        }
        return b.BuildWelded("Preview Ring");
    }

    static Mesh Rock()
    {
        var b = new MeshBuilder();
        b.Prism(new Vector3(0, -0.05f, 0), 0.32f, 0.16f, 0.42f, 5, ArenaPalette.ROCK, ArenaPalette.Shade(ArenaPalette.ROCK, 1.15f), 0.3f);
        b.Prism(new Vector3(0.18f, -0.05f, 0.1f), 0.16f, 0.06f, 0.24f, 5, ArenaPalette.Shade(ArenaPalette.ROCK, 0.85f), ArenaPalette.ROCK, 1.1f);
        return b.BuildWelded("Rock");
    }
}
