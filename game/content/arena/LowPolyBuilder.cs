using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game;

/// <summary>
/// Collects flat-shaded faces: every triangle gets its face normal, which is what gives the arena its
/// faceted low-poly look. Building shares the corners that match in position, normal and colour (the
/// two halves of a quad, the fan of a cap), so a software GL shades each of them once.
/// </summary>
public sealed class LowPolyBuilder
{
    readonly List<Vector3> m_positions = new();
    readonly List<Vector3> m_normals = new();
    readonly List<Color> m_colors = new();
    readonly List<int> m_indices = new();

    public int TriangleCount => m_indices.Count / 3;

    /// <summary>
    /// Adds a triangle facing <paramref name="outward"/>. Meshes want counter-clockwise triangles seen from
    /// the front; in the engine's left-handed axes that is the order whose cross product points away from the viewer.
    /// </summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, outward) > 0)
        {
            (b, c) = (c, b);
            cross = -cross;
        }
        var normal = Vector3.Normalize(-cross);
        int start = m_positions.Count;
        m_positions.Add(a); m_positions.Add(b); m_positions.Add(c);
        for (int i = 0; i < 3; i++)
        {
            m_normals.Add(normal);
            m_colors.Add(color);
        }
        m_indices.Add(start); m_indices.Add(start + 1); m_indices.Add(start + 2);
    }

    /// <summary>A triangle facing away from a point inside the solid (its centre, say).</summary>
    public void TriangleAwayFrom(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        var centre = (a + b + c) / 3f;
        if (Vector3.Dot(n, centre - inside) < 0) n = -n;
        Triangle(a, b, c, n, color);
    }

    /// <summary>A planar quad a-b-c-d (in order around its edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        Triangle(a, b, c, outward, color);
        Triangle(a, c, d, outward, color);
    }

    /// <summary>
    /// A closed prism along +Y from <paramref name="bottom"/>: a regular polygon with
    /// <paramref name="sides"/> corners, which may taper (top radius differs) like a bunker wall.
    /// </summary>
    /// <param name="topCap">Leave it off where another part covers the top, to save its triangles.</param>
    public void Prism(Vector3 bottom, float radiusBottom, float radiusTop, float height, int sides, Color wall, Color cap,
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
            if (radiusTop > 1e-4f) Quad(b0, b1, t1, t0, outward, wall);
            else Triangle(b0, b1, top, outward, wall);
            if (radiusTop > 1e-4f && topCap) Triangle(top, t0, t1, Vector3.UnitY, cap);
            if (bottomCap) Triangle(bottom, b0, b1, -Vector3.UnitY, cap);
        }
    }

    /// <summary>A box with its own axes, centred on <paramref name="centre"/>.</summary>
    /// <param name="hidden">Faces another part covers or the camera never sees: they are left out.</param>
    public void Box(Vector3 centre, Vector3 halfSize, Quaternion rotation, Color color, Color? top = null, BoxFaces hidden = BoxFaces.None)
    {
        Vector3 X(float s) => Vector3.Transform(new Vector3(halfSize.X * s, 0, 0), rotation);
        Vector3 Y(float s) => Vector3.Transform(new Vector3(0, halfSize.Y * s, 0), rotation);
        Vector3 Z(float s) => Vector3.Transform(new Vector3(0, 0, halfSize.Z * s), rotation);
        Vector3 P(float x, float y, float z) => centre + X(x) + Y(y) + Z(z);
        var up = Vector3.Normalize(Y(1));
        if ((hidden & BoxFaces.Top) == 0) Quad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), up, top ?? color);
        if ((hidden & BoxFaces.Bottom) == 0) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -up, color);
        var right = Vector3.Normalize(X(1));
        if ((hidden & BoxFaces.Right) == 0) Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), right, color);
        if ((hidden & BoxFaces.Left) == 0) Quad(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -right, color);
        var fwd = Vector3.Normalize(Z(1));
        if ((hidden & BoxFaces.Front) == 0) Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), fwd, color);
        if ((hidden & BoxFaces.Back) == 0) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -fwd, color);
    }

    /// <summary>A closed tube between two points (a gun barrel), with flat ends.</summary>
    /// <param name="fromCap">Leave the end at <paramref name="from"/> open where it sits inside another part.</param>
    public void Tube(Vector3 from, Vector3 to, float radius, int sides, Color color, Color? muzzle = null, bool fromCap = true)
    {
        var axis = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(axis, side);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = side * MathF.Cos(a0) + other * MathF.Sin(a0);
            var d1 = side * MathF.Cos(a1) + other * MathF.Sin(a1);
            Quad(from + d0 * radius, from + d1 * radius, to + d1 * radius, to + d0 * radius, Vector3.Normalize(d0 + d1), color);
            Triangle(to, to + d0 * radius, to + d1 * radius, axis, muzzle ?? color);
            if (fromCap) Triangle(from, from + d0 * radius, from + d1 * radius, -axis, color);
        }
    }

    /// <summary>Per-vertex colour edit (gradients).</summary>
    public void Recolor(Func<Vector3, Color, Color> shade)
    {
        for (int i = 0; i < m_positions.Count; i++) m_colors[i] = shade(m_positions[i], m_colors[i]);
    }

    public Mesh Build(string name) => Weld(name, m_normals);

    /// <summary>
    /// For unlit meshes (glows, smoke): the light never reads the normals, so every corner that shares a
    /// position and colour is one vertex, whatever face it belongs to.
    /// </summary>
    public Mesh BuildUnlit(string name)
    {
        var normals = new List<Vector3>(m_positions.Count);
        foreach (var p in m_positions) normals.Add(p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : Vector3.UnitY);
        return Weld(name, normals);
    }

    Mesh Weld(string name, List<Vector3> normals)
    {
        var index = new Dictionary<(Vector3, (int, int, int), Color), int>(m_positions.Count);
        var positions = new List<Vector3>();
        var welded = new List<Vector3>();
        var colors = new List<Color>();
        var remap = new int[m_positions.Count];
        for (int i = 0; i < m_positions.Count; i++)
        {
            // The two halves of a quad get normals that differ in the last bits; a thousandth is the same face.
            var n = normals[i];
            var key = (m_positions[i], ((int)MathF.Round(n.X * 1024f), (int)MathF.Round(n.Y * 1024f), (int)MathF.Round(n.Z * 1024f)), m_colors[i]);
            if (!index.TryGetValue(key, out int at))
            {
                at = positions.Count;
                index[key] = at;
                positions.Add(m_positions[i]);
                welded.Add(normals[i]);
                colors.Add(m_colors[i]);
            }
            remap[i] = at;
        }
        var indices = new int[m_indices.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = remap[m_indices[i]];
        var mesh = new Mesh { Name = name };
        mesh.Set(positions.ToArray(), welded.ToArray(), colors.ToArray(), null, indices);
        return mesh;
    }
}
