using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>The sky around the globe: the dome, the atmosphere's glow and the stars.</summary>
internal static class ArenaSkyMeshes
{
    /// <summary>Gradient backdrop seen from inside: dark at the top of the view, a soft glow behind the globe.</summary>
    public static Mesh SkyDome(float radius)
    {
        var b = new MeshBuilder();
        foreach (var (u, v, w) in ArenaGeometry.SphereTriangles(3))
            b.AddFacet(u * radius, v * radius, w * radius, -Vector3.Normalize(u + v + w), Color.White);
        b.Recolor((p, _) =>
        {
            var d = Vector3.Normalize(p);
            var c = Color.Lerp(ArenaPalette.SKY_BOTTOM, ArenaPalette.SKY_TOP, Math.Clamp(d.Y * 0.5f + 0.5f, 0, 1));
            // The dome hangs on the camera: +Z is where it looks.
            float glow = MathF.Pow(MathF.Max(0, d.Z), 6f);
            return Color.Lerp(c, ArenaPalette.SKY_GLOW, glow * 0.8f);
        });
        return b.BuildWelded("Sky", radialNormals: true);
    }

    /// <summary>
    /// A soft halo ring in the plane through the globe's centre, to be turned toward the camera:
    /// the globe hides its inner part, so only a glow around the silhouette shows.
    /// </summary>
    public static Mesh Atmosphere(float radius = ArenaGeometry.GLOBE_RADIUS, float width = 0.9f, int segments = 96)
    {
        var b = new MeshBuilder();
        var inner = new Color(0.55f, 0.75f, 1f, 0.35f);
        var outer = new Color(0.35f, 0.55f, 1f, 0f);
        float r0 = radius * 0.96f, r1 = radius + width;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            // Faces the viewer, who looks along +Z at it.
            b.AddFacet(d0 * r0, d1 * r0, d1 * r1, -Vector3.UnitZ, inner);
            b.AddFacet(d0 * r0, d1 * r1, d0 * r1, -Vector3.UnitZ, inner);
        }
        b.Recolor((p, c) => p.Length() > radius + width * 0.5f ? outer : inner);
        return b.BuildWelded("Atmosphere", radialNormals: true);
    }

    /// <summary>Tiny bright facets on a big sphere around the arena.</summary>
    /// <param name="keep">Which star directions to draw; the others are left out without moving the rest.</param>
    public static Mesh Stars(float radius, int count = 260, int seed = 5, Func<Vector3, bool>? keep = null)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var n = ArenaGeometry.RandomDirection(rng);
            var frame = ArenaGeometry.SurfaceFrame(n, (float)rng.NextDouble() * MathF.Tau);
            float size = radius * (0.0018f + 0.0035f * (float)rng.NextDouble());
            float bright = 0.45f + 0.55f * (float)rng.NextDouble();
            var color = new Color(bright * 0.9f, bright * 0.93f, bright);
            if (keep != null && !keep(n)) continue;
            var c = n * radius;
            var x = Vector3.Transform(Vector3.UnitX, frame) * size;
            var z = Vector3.Transform(Vector3.UnitZ, frame) * size;
            b.Quad(c - x, c - z, c + x, c + z, -n, color);
        }
        return b.BuildWelded("Stars");
    }
}
