/*
 * Builds the pines and boulders as one mesh in globe space, and each cloud as its own mesh near
 * the origin. Scenery picks spots by rejection and hands each accepted one to Pine or Rock, which
 * append to its builder. They also share its Random, so adding or reordering a draw changes
 * everything placed afterwards.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>The scenery on and over the globe: pines, boulders and clouds.</summary>
internal static class ArenaSceneryMeshes
{
    /// <summary>Pines and boulders scattered over both halves, baked into one mesh (one draw).</summary>
    public static Mesh Scenery(int seed = 11, int trees = 34, int rocks = 14, float radius = ArenaGeometry.GLOBE_RADIUS)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        int placedTrees = 0, placedRocks = 0, attempts = 0;
        var used = new List<Vector3>();
        // The cap on attempts guarantees an end, so large counts may yield fewer pieces than
        // requested.
        while ((placedTrees < trees || placedRocks < rocks) && attempts++ < 5000)
        {
            var n = ArenaGeometry.RandomDirection(rng);
            float lat = MathF.Abs(n.Y);
            // Keep the front line and the ground around the bases open.
            if (lat < 0.16f || lat > 0.82f) continue;
            // Rejects a spot within about 7 degrees of an earlier one, as acos(0.992) is roughly
            // 0.127 radians.
            if (used.Any(u => Vector3.Dot(u, n) > 0.992f)) continue;
            // While both kinds are still needed, 72% of spots become trees; once one quota is full
            // the other takes the rest without drawing a number.
            bool tree = placedTrees < trees && (placedRocks >= rocks || rng.NextDouble() < 0.72);
            var frame = ArenaGeometry.SurfaceFrame(n, (float)rng.NextDouble() * MathF.Tau);
            var foot = n * (radius - 0.03f);
            if (tree) { Pine(b, foot, frame, 0.75f + 0.45f * (float)rng.NextDouble(), rng); placedTrees++; }
            else { Rock(b, foot, frame, 0.22f + 0.22f * (float)rng.NextDouble(), rng); placedRocks++; }
            used.Add(n);
        }
        return b.BuildWelded("Scenery");
    }

    static void Pine(MeshBuilder b, Vector3 foot, Quaternion frame, float size, Random rng)
    {
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z) * size, frame);
        var up = Vector3.Transform(Vector3.UnitY, frame);
        var green = Color.Lerp(ArenaPalette.PINE_DARK, ArenaPalette.PINE_LIGHT, (float)rng.NextDouble() * 0.6f);
        b.Box(P(0, 0.12f, 0), new Vector3(0.06f, 0.12f, 0.06f) * size, frame, ArenaPalette.TRUNK);
        AddCone(b, P(0, 0.18f, 0), up, 0.32f * size, 0.5f * size, 6, green);
        // Starts at 0.45, below the lower cone's tip at 0.68, so the two tiers overlap and leave
        // no gap.
        AddCone(b, P(0, 0.45f, 0), up, 0.23f * size, 0.42f * size, 6, ArenaPalette.Shade(green, 1.12f));
    }

    static void Rock(MeshBuilder b, Vector3 foot, Quaternion frame, float size, Random rng)
    {
        var centre = foot + Vector3.Transform(new Vector3(0, 0.25f * size, 0), frame);
        var shade = ArenaPalette.Shade(ArenaPalette.ROCK, 0.85f + 0.25f * (float)rng.NextDouble());
        // Remembers each corner's displaced position, because neighbouring triangles share corners
        // and a fresh random stretch for each would tear the surface open.
        var jitter = new Dictionary<Vector3, Vector3>();
        Vector3 J(Vector3 p)
        {
            if (!jitter.TryGetValue(p, out var q))
            {
                float s = 0.75f + 0.5f * (float)rng.NextDouble();
                q = centre + Vector3.Transform(new Vector3(p.X * 1.2f, p.Y * 0.7f, p.Z) * size * s, frame);
                jitter[p] = q;
            }
            return q;
        }
        foreach (var (u, v, w) in ArenaGeometry.SphereTriangles(0))
            b.TriangleAwayFrom(J(u), J(v), J(w), centre, shade);
    }

    static void AddCone(MeshBuilder b, Vector3 bottom, Vector3 up, float radius, float height, int sides, Color color)
    {
        // Switches the reference axis when up is nearly vertical, since a cross product of
        // near-parallel vectors has no usable direction.
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(up, side);
        var tip = bottom + up * height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = bottom + (side * MathF.Cos(a0) + other * MathF.Sin(a0)) * radius;
            var p1 = bottom + (side * MathF.Cos(a1) + other * MathF.Sin(a1)) * radius;
            // The reference point lies on the axis at 30% of the height, inside the cone, so the
            // sides face outward.
            b.TriangleAwayFrom(p0, p1, tip, bottom + up * (height * 0.3f), color);
            b.AddFacet(bottom, p0, p1, -up, ArenaPalette.Shade(color, 0.7f));
        }
    }

    /// <summary>A puffy low-poly cloud: a few squashed blobs, centred on the origin, flat side down.</summary>
    public static Mesh Cloud(int seed)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed);
        int blobs = 3 + rng.Next(3);
        for (int i = 0; i < blobs; i++)
        {
            // Centres the row on x = 0: three blobs start at -0.42, 0 and 0.42 before the random
            // shift.
            float x = (i - (blobs - 1) / 2f) * 0.42f + (float)rng.NextDouble() * 0.1f;
            float s = 0.32f + 0.22f * (float)rng.NextDouble() * (1 - MathF.Abs(x) * 0.6f);
            var centre = new Vector3(x, s * 0.35f, ((float)rng.NextDouble() - 0.5f) * 0.25f);
            foreach (var (u, v, w) in ArenaGeometry.SphereTriangles(1))
            {
                // Clamping the downward part at -0.25 flattens the underside, which ends 0.15 * s
                // above the origin.
                Vector3 P(Vector3 d) => centre + new Vector3(d.X * s * 1.15f, MathF.Max(d.Y, -0.25f) * s * 0.8f, d.Z * s);
                // Tests the unsquashed directions, so the bluish underside does not depend on the
                // blob's size.
                var shade = (u.Y + v.Y + w.Y) / 3 < -0.1f ? new Color(0.82f, 0.86f, 0.93f) : Color.White;
                b.TriangleAwayFrom(P(u), P(v), P(w), centre, shade);
            }
        }
        return b.BuildWelded("Cloud");
    }
}
