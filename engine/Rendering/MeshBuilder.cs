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
