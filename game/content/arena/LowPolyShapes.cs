using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// The arena's faceted solids on the engine's builder: every face is flat-shaded, which gives the low-poly look;
/// build with <see cref="MeshBuilder.BuildWelded"/> so the corners a face shares become one vertex.
/// </summary>
internal static class LowPolyShapes
{
    /// <summary>A triangle facing away from a point inside the solid (its centre, say).</summary>
    public static void TriangleAwayFrom(this MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        var centre = (a + b + c) / 3f;
        if (Vector3.Dot(n, centre - inside) < 0) n = -n;
        builder.AddFacet(a, b, c, n, color);
    }

    /// <summary>A planar quad a-b-c-d (in order around its edge).</summary>
    public static void Quad(this MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        builder.AddFacet(a, b, c, outward, color);
        builder.AddFacet(a, c, d, outward, color);
    }

    /// <summary>
    /// A closed prism along +Y from <paramref name="bottom"/>: a regular polygon with
    /// <paramref name="sides"/> corners, which may taper (top radius differs) like a bunker wall.
    /// </summary>
    /// <param name="topCap">Leave it off where another part covers the top, to save its triangles.</param>
    public static void Prism(this MeshBuilder builder, Vector3 bottom, float radiusBottom, float radiusTop, float height, int sides, Color wall, Color cap,
        float turn = 0f, bool bottomCap = false, bool topCap = true)
    {
        var top = bottom + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = turn + MathF.Tau * i / sides, a1 = turn + MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = bottom + d0 * radiusBottom; var b1 = bottom + d1 * radiusBottom;
            var t0 = top + d0 * radiusTop; var t1 = top + d1 * radiusTop;
            var outward = Vector3.Normalize(d0 + d1);
            if (radiusTop > 1e-4f) builder.Quad(b0, b1, t1, t0, outward, wall);
            else builder.AddFacet(b0, b1, top, outward, wall);
            if (radiusTop > 1e-4f && topCap) builder.AddFacet(top, t0, t1, Vector3.UnitY, cap);
            if (bottomCap) builder.AddFacet(bottom, b0, b1, -Vector3.UnitY, cap);
        }
    }

    /// <summary>A box with its own axes, centred on <paramref name="centre"/>.</summary>
    /// <param name="hidden">Faces another part covers or the camera never sees: they are left out.</param>
    public static void Box(this MeshBuilder builder, Vector3 centre, Vector3 halfSize, Quaternion rotation, Color color, Color? top = null, BoxFaces hidden = BoxFaces.None)
    {
        Vector3 X(float s) => Vector3.Transform(new Vector3(halfSize.X * s, 0, 0), rotation);
        Vector3 Y(float s) => Vector3.Transform(new Vector3(0, halfSize.Y * s, 0), rotation);
        Vector3 Z(float s) => Vector3.Transform(new Vector3(0, 0, halfSize.Z * s), rotation);
        Vector3 P(float x, float y, float z) => centre + X(x) + Y(y) + Z(z);
        var up = Vector3.Normalize(Y(1));
        if ((hidden & BoxFaces.Top) == 0) builder.Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), up, top ?? color);
        if ((hidden & BoxFaces.Bottom) == 0) builder.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -up, color);
        var right = Vector3.Normalize(X(1));
        if ((hidden & BoxFaces.Right) == 0) builder.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), right, color);
        if ((hidden & BoxFaces.Left) == 0) builder.Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -right, color);
        var fwd = Vector3.Normalize(Z(1));
        if ((hidden & BoxFaces.Front) == 0) builder.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), fwd, color);
        if ((hidden & BoxFaces.Back) == 0) builder.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -fwd, color);
    }

    /// <summary>A closed tube between two points (a gun barrel), with flat ends.</summary>
    /// <param name="fromCap">Leave the end at <paramref name="from"/> open where it sits inside another part.</param>
    public static void Tube(this MeshBuilder builder, Vector3 from, Vector3 to, float radius, int sides, Color color, Color? muzzle = null, bool fromCap = true)
    {
        var axis = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(axis, side);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = side * MathF.Cos(a0) + other * MathF.Sin(a0);
            var d1 = side * MathF.Cos(a1) + other * MathF.Sin(a1);
            builder.Quad(from + d0 * radius, from + d1 * radius, to + d1 * radius, to + d0 * radius, Vector3.Normalize(d0 + d1), color);
            builder.AddFacet(to, to + d0 * radius, to + d1 * radius, axis, muzzle ?? color);
            if (fromCap) builder.AddFacet(from, from + d0 * radius, from + d1 * radius, -axis, color);
        }
    }
}
