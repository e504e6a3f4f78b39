using System.Numerics;

namespace Spherefront.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles, then winds every triangle so it appears counter-clockwise
/// on screen when its front (the side its vertex normals point to) faces the camera. In the engine's
/// left-handed axes that makes cross(b - a, c - a) point away from the front.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> m_positions = new();
    readonly List<Vector3> m_normals = new();
    readonly List<Color> m_colors = new();
    readonly List<Vector2> m_uvs = new();
    readonly List<int> m_indices = new();

    public int VertexCount => m_positions.Count;

    public int TriangleCount => m_indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        m_positions.Add(position);
        m_normals.Add(normal);
        m_colors.Add(color);
        m_uvs.Add(uv);
        return m_positions.Count - 1;
    }

    /// <summary>Adds a triangle in either order; <see cref="Build"/> fixes the winding.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        m_indices.Add(a);
        m_indices.Add(b);
        m_indices.Add(c);
    }

    /// <summary>A triangle with its own three vertices and the face normal (flat shading).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0) n = -n;
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Normalize(outward);
        AddTriangle(AddVertex(a, n, color), AddVertex(b, n, color), AddVertex(c, n, color));
    }

    /// <summary>
    /// A flat-shaded triangle facing <paramref name="outward"/>, its corners stored in front-facing order;
    /// a sliver too thin to have a normal is dropped.
    /// </summary>
    public void AddFacet(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, outward) > 0)
        {
            (b, c) = (c, b);
            cross = -cross;
        }
        var normal = Vector3.Normalize(-cross);
        AddTriangle(AddVertex(a, normal, color), AddVertex(b, normal, color), AddVertex(c, normal, color));
    }

    /// <summary>Per-vertex colour edit (gradients) of what has been added so far.</summary>
    public void Recolor(Func<Vector3, Color, Color> shade)
    {
        for (int i = 0; i < m_positions.Count; i++) m_colors[i] = shade(m_positions[i], m_colors[i]);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh Build(string name)
    {
        var positions = m_positions.ToArray();
        var normals = m_normals.ToArray();
        var indices = m_indices.ToArray();
        OrientToNormals(positions, normals, indices);
        var mesh = new Mesh { Name = name };
        mesh.Set(positions, normals, m_colors.ToArray(), m_uvs.ToArray(), indices);
        return mesh;
    }

    /// <summary>
    /// Like <see cref="Build"/>, but corners that match in position, normal, colour and uv become one vertex
    /// (the two halves of a flat quad, the fan of a cap), so the vertex stage runs once for each.
    /// </summary>
    /// <param name="radialNormals">
    /// For meshes drawn unlit: every normal points away from the origin, so corners of different faces that
    /// share a position and colour merge too.
    /// </param>
    public Mesh BuildWelded(string name, bool radialNormals = false)
    {
        var positions = m_positions.ToArray();
        var normals = m_normals.ToArray();
        var indices = m_indices.ToArray();
        OrientToNormals(positions, normals, indices);
        if (radialNormals)
            for (int i = 0; i < positions.Length; i++)
                normals[i] = positions[i].LengthSquared() > 1e-12f ? Vector3.Normalize(positions[i]) : Vector3.UnitY;

        var index = new Dictionary<(Vector3, (int, int, int), Color, Vector2), int>(positions.Length);
        var weldedPositions = new List<Vector3>();
        var weldedNormals = new List<Vector3>();
        var weldedColors = new List<Color>();
        var weldedUvs = new List<Vector2>();
        var remap = new int[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            // The two halves of a quad get normals that differ in the last bits; a thousandth is the same face.
            var n = normals[i];
            var key = (positions[i], ((int)MathF.Round(n.X * 1024f), (int)MathF.Round(n.Y * 1024f), (int)MathF.Round(n.Z * 1024f)), m_colors[i], m_uvs[i]);
            if (!index.TryGetValue(key, out int at))
            {
                at = weldedPositions.Count;
                index[key] = at;
                weldedPositions.Add(positions[i]);
                weldedNormals.Add(n);
                weldedColors.Add(m_colors[i]);
                weldedUvs.Add(m_uvs[i]);
            }
            remap[i] = at;
        }
        for (int i = 0; i < indices.Length; i++) indices[i] = remap[indices[i]];
        var mesh = new Mesh { Name = name };
        mesh.Set(weldedPositions.ToArray(), weldedNormals.ToArray(), weldedColors.ToArray(), weldedUvs.ToArray(), indices);
        return mesh;
    }

    internal static void OrientToNormals(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        for (int i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var n = normals[a] + normals[b] + normals[c];
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(cross, n) > 0)
            {
                indices[i + 1] = c;
                indices[i + 2] = b;
            }
        }
    }
}
