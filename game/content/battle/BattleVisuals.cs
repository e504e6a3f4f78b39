using System.Collections.Concurrent;
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game;

/// <summary>
/// Low-poly looks of the battle's templates, in the arena's style and palette. Meshes are made once per
/// kind and shared by every copy, so restarting a battle uploads nothing new.
/// </summary>
public static class BattleVisuals
{
    static readonly ConcurrentDictionary<string, Mesh> s_meshes = new();
    static readonly Material s_solid = new(Color.White);

    /// <summary>A unit's body stands on local -Y at its collider's radius, looking along +Z.</summary>
    public static void DecorateUnit(SceneObject root, UnitType type, Color teamColor, float radius)
    {
        var key = $"unit-{type}-{teamColor}-{radius}";
        AddRenderer(root, "Body", s_meshes.GetOrAdd(key, _ => UnitMesh(type, teamColor, radius)), s_solid);
    }

    public static void DecorateBuilding(SceneObject root, UnitType type, Color teamColor)
    {
        var key = $"factory-{type}-{teamColor}";
        AddRenderer(root, "Body", s_meshes.GetOrAdd(key, _ => FactoryMesh(type, teamColor)), s_solid);
    }

    public static void DecoratePreview(SceneObject root, UnitType type, Color color)
    {
        var key = $"preview-{type}";
        var material = new Material(color, unlit: true, transparent: true);
        AddRenderer(root, "Ghost", s_meshes.GetOrAdd(key, _ => FactoryMesh(type, Color.White)), material);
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

    static Mesh UnitMesh(UnitType type, Color team, float radius)
    {
        var b = new LowPolyBuilder();
        var dark = ArenaPalette.Shade(team, 0.7f);
        var light = ArenaPalette.Shade(team, 1.15f);
        float floor = -radius;
        switch (type)
        {
            case UnitType.Soldier:
                // Boots, a tapered torso, a helmeted head and a rifle pointing ahead.
                b.Prism(new Vector3(0, floor, 0), 0.07f, 0.06f, 0.08f, 6, ArenaPalette.STEEL_DARK, ArenaPalette.STEEL_DARK);
                b.Prism(new Vector3(0, floor + 0.08f, 0), 0.09f, 0.07f, 0.13f, 6, team, dark);
                b.Prism(new Vector3(0, floor + 0.21f, 0), 0.055f, 0.05f, 0.06f, 6, ArenaPalette.Shade(ArenaPalette.SAND, 1.05f), light);
                b.Prism(new Vector3(0, floor + 0.26f, 0), 0.07f, 0.0f, 0.05f, 6, dark, dark);
                b.Tube(new Vector3(0.07f, floor + 0.15f, 0f), new Vector3(0.07f, floor + 0.16f, 0.17f), 0.015f, 5, ArenaPalette.STEEL_DARK);
                break;
            case UnitType.Tank:
                // Tracks, hull, turret and a long barrel.
                b.Box(new Vector3(-0.14f, floor + 0.05f, 0), new Vector3(0.05f, 0.05f, 0.22f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                b.Box(new Vector3(0.14f, floor + 0.05f, 0), new Vector3(0.05f, 0.05f, 0.22f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                b.Box(new Vector3(0, floor + 0.12f, 0), new Vector3(0.13f, 0.05f, 0.2f), Quaternion.Identity, team, light);
                b.Prism(new Vector3(0, floor + 0.17f, -0.02f), 0.1f, 0.08f, 0.07f, 8, light, dark, MathF.PI / 8);
                b.Tube(new Vector3(0, floor + 0.2f, 0.06f), new Vector3(0, floor + 0.21f, 0.3f), 0.02f, 6, ArenaPalette.STEEL, ArenaPalette.STEEL_DARK);
                break;
            default:
                // A flat body with four rotors on arms.
                b.Prism(new Vector3(0, -0.03f, 0), 0.08f, 0.06f, 0.06f, 8, team, light, MathF.PI / 8, bottomCap: true);
                for (int i = 0; i < 4; i++)
                {
                    float a = MathF.PI / 4 + MathF.Tau * i / 4;
                    var tip = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.13f;
                    b.Tube(Vector3.Zero, tip, 0.012f, 4, ArenaPalette.STEEL_DARK);
                    b.Prism(tip + new Vector3(0, 0.005f, 0), 0.05f, 0.05f, 0.012f, 8, ArenaPalette.Shade(ArenaPalette.STEEL, 1.3f), dark, 0f, bottomCap: true);
                }
                b.Box(new Vector3(0, -0.01f, 0.08f), new Vector3(0.02f, 0.015f, 0.02f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                break;
        }
        return b.Build($"{type} Unit");
    }

    // A factory's origin is the point on the surface; it rises along local +Y and faces +Z.
    static Mesh FactoryMesh(UnitType type, Color team)
    {
        var b = new LowPolyBuilder();
        var dark = ArenaPalette.Shade(team, 0.7f);
        b.Prism(new Vector3(0, -0.05f, 0), 0.36f, 0.33f, 0.08f, 6, ArenaPalette.CONCRETE, ArenaPalette.Shade(ArenaPalette.CONCRETE, 1.08f));
        switch (type)
        {
            case UnitType.Soldier:
                // A barracks: a long hall under a pitched roof.
                b.Box(new Vector3(0, 0.15f, 0), new Vector3(0.22f, 0.12f, 0.18f), Quaternion.Identity, team, dark);
                b.Prism(new Vector3(0, 0.27f, 0), 0.27f, 0f, 0.12f, 4, dark, dark, MathF.PI / 4);
                b.Box(new Vector3(0, 0.1f, 0.185f), new Vector3(0.06f, 0.08f, 0.01f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                break;
            case UnitType.Tank:
                // A works shed with a chimney.
                b.Box(new Vector3(0, 0.14f, 0), new Vector3(0.25f, 0.11f, 0.2f), Quaternion.Identity, team, dark);
                b.Prism(new Vector3(0.13f, 0.25f, -0.08f), 0.05f, 0.04f, 0.2f, 6, ArenaPalette.STEEL, ArenaPalette.STEEL_DARK);
                b.Box(new Vector3(0, 0.1f, 0.205f), new Vector3(0.12f, 0.08f, 0.01f), Quaternion.Identity, ArenaPalette.STEEL_DARK);
                break;
            default:
                // A pad with a tower and a dish.
                b.Prism(new Vector3(0, 0.03f, 0), 0.24f, 0.22f, 0.14f, 8, team, dark, MathF.PI / 8);
                b.Prism(new Vector3(0, 0.17f, 0), 0.05f, 0.04f, 0.14f, 6, ArenaPalette.STEEL, ArenaPalette.STEEL);
                b.Prism(new Vector3(0, 0.31f, 0), 0.04f, 0.16f, 0.06f, 8, ArenaPalette.Shade(team, 1.2f), dark);
                break;
        }
        return b.Build($"{type} Factory");
    }

    static Mesh Ring()
    {
        var b = new LowPolyBuilder();
        const int SIDES = 24;
        for (int i = 0; i < SIDES; i++)
        {
            float a0 = MathF.Tau * i / SIDES, a1 = MathF.Tau * (i + 1) / SIDES;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r);
            b.Quad(P(a0, 0.38f), P(a1, 0.38f), P(a1, 0.46f), P(a0, 0.46f), Vector3.UnitY, Color.White);
        }
        return b.Build("Preview Ring");
    }

    static Mesh Rock()
    {
        var b = new LowPolyBuilder();
        b.Prism(new Vector3(0, -0.05f, 0), 0.32f, 0.16f, 0.42f, 5, ArenaPalette.ROCK, ArenaPalette.Shade(ArenaPalette.ROCK, 1.15f), 0.3f);
        b.Prism(new Vector3(0.18f, -0.05f, 0.1f), 0.16f, 0.06f, 0.24f, 5, ArenaPalette.Shade(ArenaPalette.ROCK, 0.85f), ArenaPalette.ROCK, 1.1f);
        return b.Build("Rock");
    }
}
