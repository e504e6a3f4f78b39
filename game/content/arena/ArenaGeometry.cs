using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game;

/// <summary>Meshes of the battle arena: the globe, the bases, the sky and the scenery.</summary>
public static class ArenaGeometry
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
        var b = new LowPolyBuilder();
        foreach (var (u, v, w) in SphereTriangles(subdivisions))
        {
            var centre = Vector3.Normalize(u + v + w);
            b.Triangle(u * radius, v * radius, w * radius, centre, GroundColor(centre));
        }
        return b.Build("Globe");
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

    /// <summary>A base's bunker: plinth and walls in team colour, standing on local +Y.</summary>
    public static Mesh BaseBody(Color team)
    {
        var b = new LowPolyBuilder();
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
        return b.Build("Base Body");
    }

    /// <summary>A team-coloured ring on the ground around a base, marking its ground; lies on local +Y at the surface.</summary>
    public static Mesh BaseRing(Color team, float radius = GLOBE_RADIUS, float inner = 1.45f, float outer = 1.7f, int segments = 48)
    {
        var b = new LowPolyBuilder();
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
        return b.Build("Base Ring");
    }

    /// <summary>A thin bright line along the equator: the border between the two halves.</summary>
    public static Mesh FrontLine(float radius = GLOBE_RADIUS, float width = 0.07f, int segments = 160)
    {
        var b = new LowPolyBuilder();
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
        return b.Build("Front Line");
    }

    /// <summary>A puffy low-poly cloud: a few squashed blobs, centred on the origin, flat side down.</summary>
    public static Mesh Cloud(int seed)
    {
        var b = new LowPolyBuilder();
        var rng = new Random(seed);
        int blobs = 3 + rng.Next(3);
        for (int i = 0; i < blobs; i++)
        {
            float x = (i - (blobs - 1) / 2f) * 0.42f + (float)rng.NextDouble() * 0.1f;
            float s = 0.32f + 0.22f * (float)rng.NextDouble() * (1 - MathF.Abs(x) * 0.6f);
            var centre = new Vector3(x, s * 0.35f, ((float)rng.NextDouble() - 0.5f) * 0.25f);
            foreach (var (u, v, w) in SphereTriangles(1))
            {
                Vector3 P(Vector3 d) => centre + new Vector3(d.X * s * 1.15f, MathF.Max(d.Y, -0.25f) * s * 0.8f, d.Z * s);
                var shade = (u.Y + v.Y + w.Y) / 3 < -0.1f ? new Color(0.82f, 0.86f, 0.93f) : Color.White;
                b.TriangleAwayFrom(P(u), P(v), P(w), centre, shade);
            }
        }
        return b.Build("Cloud");
    }

    /// <summary>The rotating turret with its gun barrel along local +Z; its pivot is the turret's base.</summary>
    public static Mesh BaseTurret(Color team)
    {
        var b = new LowPolyBuilder();
        b.Prism(Vector3.Zero, 0.46f, 0.34f, 0.34f, 8, ArenaPalette.Shade(team, 1.12f), ArenaPalette.Shade(team, 0.8f), MathF.PI / 8);
        b.Box(new Vector3(0, 0.2f, 0.34f), new Vector3(0.14f, 0.12f, 0.12f), Quaternion.Identity, ArenaPalette.STEEL);
        b.Tube(new Vector3(0, 0.2f, 0.4f), new Vector3(0, 0.26f, 1.25f), 0.085f, 8, ArenaPalette.STEEL, ArenaPalette.STEEL_DARK);
        b.Tube(new Vector3(0, 0.255f, 1.1f), new Vector3(0, 0.265f, 1.3f), 0.12f, 8, ArenaPalette.STEEL_DARK);
        return b.Build("Base Turret");
    }

    /// <summary>Pines and boulders scattered over both halves, baked into one mesh (one draw).</summary>
    public static Mesh Scenery(int seed = 11, int trees = 34, int rocks = 14, float radius = GLOBE_RADIUS)
    {
        var b = new LowPolyBuilder();
        var rng = new Random(seed);
        int placedTrees = 0, placedRocks = 0, attempts = 0;
        var used = new List<Vector3>();
        while ((placedTrees < trees || placedRocks < rocks) && attempts++ < 5000)
        {
            var n = RandomDirection(rng);
            float lat = MathF.Abs(n.Y);
            // Keep the front line and the ground around the bases open.
            if (lat < 0.16f || lat > 0.82f) continue;
            if (used.Any(u => Vector3.Dot(u, n) > 0.992f)) continue;
            bool tree = placedTrees < trees && (placedRocks >= rocks || rng.NextDouble() < 0.72);
            var frame = SurfaceFrame(n, (float)rng.NextDouble() * MathF.Tau);
            var foot = n * (radius - 0.03f);
            if (tree) { Pine(b, foot, frame, 0.75f + 0.45f * (float)rng.NextDouble(), rng); placedTrees++; }
            else { Rock(b, foot, frame, 0.22f + 0.22f * (float)rng.NextDouble(), rng); placedRocks++; }
            used.Add(n);
        }
        return b.Build("Scenery");
    }

    static void Pine(LowPolyBuilder b, Vector3 foot, Quaternion frame, float size, Random rng)
    {
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z) * size, frame);
        var up = Vector3.Transform(Vector3.UnitY, frame);
        var green = Color.Lerp(ArenaPalette.PINE_DARK, ArenaPalette.PINE_LIGHT, (float)rng.NextDouble() * 0.6f);
        b.Box(P(0, 0.12f, 0), new Vector3(0.06f, 0.12f, 0.06f) * size, frame, ArenaPalette.TRUNK);
        AddCone(b, P(0, 0.18f, 0), up, 0.32f * size, 0.5f * size, 6, green);
        AddCone(b, P(0, 0.45f, 0), up, 0.23f * size, 0.42f * size, 6, ArenaPalette.Shade(green, 1.12f));
    }

    static void Rock(LowPolyBuilder b, Vector3 foot, Quaternion frame, float size, Random rng)
    {
        var centre = foot + Vector3.Transform(new Vector3(0, 0.25f * size, 0), frame);
        var shade = ArenaPalette.Shade(ArenaPalette.ROCK, 0.85f + 0.25f * (float)rng.NextDouble());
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
        foreach (var (u, v, w) in SphereTriangles(0))
            b.TriangleAwayFrom(J(u), J(v), J(w), centre, shade);
    }

    static void AddCone(LowPolyBuilder b, Vector3 bottom, Vector3 up, float radius, float height, int sides, Color color)
    {
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(up, side);
        var tip = bottom + up * height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = bottom + (side * MathF.Cos(a0) + other * MathF.Sin(a0)) * radius;
            var p1 = bottom + (side * MathF.Cos(a1) + other * MathF.Sin(a1)) * radius;
            b.TriangleAwayFrom(p0, p1, tip, bottom + up * (height * 0.3f), color);
            b.Triangle(bottom, p0, p1, -up, ArenaPalette.Shade(color, 0.7f));
        }
    }

    /// <summary>Gradient backdrop seen from inside: dark at the top of the view, a soft glow behind the globe.</summary>
    public static Mesh SkyDome(float radius)
    {
        var b = new LowPolyBuilder();
        foreach (var (u, v, w) in SphereTriangles(3))
            b.Triangle(u * radius, v * radius, w * radius, -Vector3.Normalize(u + v + w), Color.White);
        b.Recolor((p, _) =>
        {
            var d = Vector3.Normalize(p);
            var c = Color.Lerp(ArenaPalette.SKY_BOTTOM, ArenaPalette.SKY_TOP, Math.Clamp(d.Y * 0.5f + 0.5f, 0, 1));
            // The dome hangs on the camera: +Z is where it looks.
            float glow = MathF.Pow(MathF.Max(0, d.Z), 6f);
            return Color.Lerp(c, ArenaPalette.SKY_GLOW, glow * 0.8f);
        });
        return b.BuildUnlit("Sky");
    }

    /// <summary>
    /// A soft halo ring in the plane through the globe's centre, to be turned toward the camera:
    /// the globe hides its inner part, so only a glow around the silhouette shows.
    /// </summary>
    public static Mesh Atmosphere(float radius = GLOBE_RADIUS, float width = 0.9f, int segments = 96)
    {
        var b = new LowPolyBuilder();
        var inner = new Color(0.55f, 0.75f, 1f, 0.35f);
        var outer = new Color(0.35f, 0.55f, 1f, 0f);
        float r0 = radius * 0.96f, r1 = radius + width;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            // Faces the viewer, who looks along +Z at it.
            b.Triangle(d0 * r0, d1 * r0, d1 * r1, -Vector3.UnitZ, inner);
            b.Triangle(d0 * r0, d1 * r1, d0 * r1, -Vector3.UnitZ, inner);
        }
        b.Recolor((p, c) => p.Length() > radius + width * 0.5f ? outer : inner);
        return b.BuildUnlit("Atmosphere");
    }

    /// <summary>Tiny bright facets on a big sphere around the arena.</summary>
    public static Mesh Stars(float radius, int count = 260, int seed = 5)
    {
        var b = new LowPolyBuilder();
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var n = RandomDirection(rng);
            var frame = SurfaceFrame(n, (float)rng.NextDouble() * MathF.Tau);
            float size = radius * (0.0018f + 0.0035f * (float)rng.NextDouble());
            float bright = 0.45f + 0.55f * (float)rng.NextDouble();
            var color = new Color(bright * 0.9f, bright * 0.93f, bright);
            var c = n * radius;
            var x = Vector3.Transform(Vector3.UnitX, frame) * size;
            var z = Vector3.Transform(Vector3.UnitZ, frame) * size;
            b.Quad(c - x, c - z, c + x, c + z, -n, color);
        }
        return b.Build("Stars");
    }

    static Vector3 RandomDirection(Random rng)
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
