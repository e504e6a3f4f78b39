using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>Meshes of the two bases: the bunker, its ring on the ground and the turret.</summary>
internal static class ArenaBaseMeshes
{
    /// <summary>A base's bunker: plinth and walls in team colour, standing on local +Y.</summary>
    public static Mesh BaseBody(Color team)
    {
        var b = new MeshBuilder();
        var trim = ArenaPalette.Shade(team, 0.7f);
        b.Prism(new Vector3(0, -0.25f, 0), 1.2f, 1.1f, 0.45f, 6, ArenaPalette.CONCRETE, ArenaPalette.Shade(ArenaPalette.CONCRETE, 1.08f));
        b.Prism(new Vector3(0, 0.2f, 0), 0.88f, 0.74f, 0.55f, 6, team, trim, MathF.PI / 6);
        b.Prism(new Vector3(0, 0.75f, 0), 0.78f, 0.78f, 0.08f, 6, trim, ArenaPalette.Shade(team, 0.85f), MathF.PI / 6);
        // Stubby towers make the silhouette read as a fort.
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3 + MathF.PI / 6;
            var at = new Vector3(MathF.Cos(a) * 0.82f, 0.2f, MathF.Sin(a) * 0.82f);
            b.Prism(at, 0.2f, 0.18f, 0.78f, 5, ArenaPalette.Shade(team, 0.9f), ArenaPalette.CONCRETE);
        }
        // Window slits on the walls.
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6 + MathF.PI / 6 + MathF.PI / 6;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var at = dir * 0.79f + new Vector3(0, 0.52f, 0);
            var rot = Rotations.LookRotation(dir, Vector3.UnitY);
            b.Box(at, new Vector3(0.16f, 0.045f, 0.02f), rot, ArenaPalette.STEEL_DARK);
        }
        // A flag on the rear tower.
        var pole = new Vector3(MathF.Cos(MathF.PI * 1.5f) * 0.82f, 0.98f, MathF.Sin(MathF.PI * 1.5f) * 0.82f);
        b.Tube(pole, pole + new Vector3(0, 0.75f, 0), 0.025f, 5, ArenaPalette.STEEL);
        var top = pole + new Vector3(0, 0.72f, 0);
        b.Quad(top, top + new Vector3(0.42f, -0.07f, 0), top + new Vector3(0.42f, -0.2f, 0), top + new Vector3(0, -0.28f, 0),
            Vector3.UnitZ, ArenaPalette.Shade(team, 1.1f));
        b.Quad(top, top + new Vector3(0.42f, -0.07f, 0), top + new Vector3(0.42f, -0.2f, 0), top + new Vector3(0, -0.28f, 0),
            -Vector3.UnitZ, ArenaPalette.Shade(team, 0.9f));
        return b.BuildWelded("Base Body");
    }

    /// <summary>A team-coloured ring on the ground around a base, marking its ground; lies on local +Y at the surface.</summary>
    public static Mesh BaseRing(Color team, float radius = ArenaGeometry.GLOBE_RADIUS, float inner = 1.45f, float outer = 1.7f, int segments = 48)
    {
        var b = new MeshBuilder();
        // Follows the curve of the globe so it neither floats nor sinks.
        Vector3 OnGround(float r, float a)
        {
            float polar = r / radius;
            var n = new Vector3(MathF.Sin(polar) * MathF.Cos(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a));
            return n * (radius + 0.025f) - new Vector3(0, radius, 0);
        }
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var c = i % 2 == 0 ? team : ArenaPalette.Shade(team, 0.85f);
            b.Quad(OnGround(inner, a0), OnGround(outer, a0), OnGround(outer, a1), OnGround(inner, a1), Vector3.UnitY, c);
        }
        return b.BuildWelded("Base Ring");
    }

    /// <summary>The rotating turret with its gun barrel along local +Z; its pivot is the turret's base.</summary>
    public static Mesh BaseTurret(Color team)
    {
        var b = new MeshBuilder();
        b.Prism(Vector3.Zero, 0.46f, 0.34f, 0.34f, 8, ArenaPalette.Shade(team, 1.12f), ArenaPalette.Shade(team, 0.8f), MathF.PI / 8);
        b.Box(new Vector3(0, 0.2f, 0.34f), new Vector3(0.14f, 0.12f, 0.12f), Quaternion.Identity, ArenaPalette.STEEL);
        b.Tube(new Vector3(0, 0.2f, 0.4f), new Vector3(0, 0.26f, 1.25f), 0.085f, 8, ArenaPalette.STEEL, ArenaPalette.STEEL_DARK);
        b.Tube(new Vector3(0, 0.255f, 1.1f), new Vector3(0, 0.265f, 1.3f), 0.12f, 8, ArenaPalette.STEEL_DARK);
        return b.BuildWelded("Base Turret");
    }
}
