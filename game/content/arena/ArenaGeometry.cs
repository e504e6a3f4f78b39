using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>The globe of the battle arena and the geometry its other meshes share.</summary>
internal static class ArenaGeometry
{
    public const float GLOBE_RADIUS = 5f;

    const int COLOR_SEED = 7;

    /// <summary>Unit-sphere triangles of an icosphere with the given number of subdivisions.</summary>
    public static List<(Vector3 A, Vector3 B, Vector3 C)> SphereTriangles(int subdivisions)
    {
        var (v, faces) = Primitives.IcosphereFaces(subdivisions);
        return faces.Select(f => (v[f.A], v[f.B], v[f.C])).ToList();
    }

    /// <summary>
    /// The battlefield: flat-shaded facets in greens with sandy patches, a dusty front line along the
    /// equator and cleared ground around each base at the poles.
    /// </summary>
    public static Mesh Globe(float radius = GLOBE_RADIUS, int subdivisions = 3)
    {
        var b = new MeshBuilder();
        foreach (var (u, v, w) in SphereTriangles(subdivisions))
        {
            var centre = Vector3.Normalize(u + v + w);
            b.AddFacet(u * radius, v * radius, w * radius, centre, GroundColor(centre));
        }
        return b.BuildWelded("Globe");
    }

    /// <summary>Ground colour at a point of the unit sphere.</summary>
    public static Color GroundColor(Vector3 n)
    {
        float lat = MathF.Abs(n.Y);
        float patches = ArenaNoise.Patches(n * 2.2f, COLOR_SEED);
        float jitter = 0.94f + 0.1f * ArenaNoise.Value(n * 23f, COLOR_SEED + 3);
        Color c = Color.Lerp(ArenaPalette.GRASS_DARK, ArenaPalette.GRASS_LIGHT, Math.Clamp((patches - 0.25f) * 1.6f, 0, 1));
        float sandy = ArenaNoise.Value(n * 3.1f + new Vector3(11, 3, 5), COLOR_SEED + 9);
        if (sandy > 0.72f) c = Color.Lerp(c, ArenaPalette.SAND, Math.Clamp((sandy - 0.72f) * 6f, 0, 0.85f));
        // The front line between the halves.
        float band = 1f - Math.Clamp((lat - 0.05f) / 0.08f, 0, 1);
        c = Color.Lerp(c, ArenaPalette.DIRT, band * (0.55f + 0.3f * patches));
        // Cleared ground under the bases.
        float pad = Math.Clamp((lat - 0.955f) / 0.02f, 0, 1);
        c = Color.Lerp(c, ArenaPalette.SAND, pad * 0.8f);
        return ArenaPalette.Shade(c, jitter);
    }

    /// <summary>A thin bright line along the equator: the border between the two halves.</summary>
    public static Mesh FrontLine(float radius = GLOBE_RADIUS, float width = 0.07f, int segments = 160)
    {
        var b = new MeshBuilder();
        float r = radius + 0.02f;
        for (int i = 0; i < segments; i++)
        {
            // Dashes: every other segment.
            if (i % 2 == 1) continue;
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 P(float a, float y) => Vector3.Normalize(new Vector3(MathF.Cos(a), y / r, MathF.Sin(a))) * r;
            var outward = new Vector3(MathF.Cos((a0 + a1) / 2), 0, MathF.Sin((a0 + a1) / 2));
            b.Quad(P(a0, -width / 2), P(a1, -width / 2), P(a1, width / 2), P(a0, width / 2), outward, new Color(1, 1, 1, 0.55f));
        }
        return b.BuildWelded("Front Line");
    }

    /// <summary>A direction drawn uniformly over the unit sphere.</summary>
    internal static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var p = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            float l = p.LengthSquared();
            if (l > 1e-4f && l <= 1f) return p / MathF.Sqrt(l);
        }
    }

    /// <summary>A rotation whose up is the surface normal, turned by a yaw about it.</summary>
    public static Quaternion SurfaceFrame(Vector3 normal, float yaw)
    {
        var n = Vector3.Normalize(normal);
        var tilt = Rotations.FromToRotation(Vector3.UnitY, n);
        // Yaw about the local up first, then tip the up onto the normal.
        return Quaternion.Normalize(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), tilt));
    }
}
