using Spherefront.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// A mesh's GPU copy, kept in <see cref="Mesh.BackendData"/>. Raylib indexes with 16 bits, so large
/// meshes are uploaded as several parts of at most 65535 vertices each.
/// </summary>
public sealed class GpuMesh : IDisposable
{
    public const int MAX_PART_VERTICES = ushort.MaxValue;

    public int MeshId { get; }
    public int Version { get; private set; } = -1;
    public RlMesh[] Parts { get; private set; } = [];
    public WeakReference<Mesh> Owner { get; }
    int[] m_identity = [];
    ushort[] m_indices16 = [];

    public GpuMesh(Mesh mesh)
    {
        MeshId = mesh.Id;
        Owner = new WeakReference<Mesh>(mesh);
    }

    /// <summary>Full uploads so far; a mesh that changes gets dynamic buffers from its second upload on.</summary>
    public int Uploads { get; private set; }
    /// <summary>Changes written into the existing buffers because the sizes stayed the same.</summary>
    public int InPlaceUpdates { get; private set; }

    public bool IsCurrent(Mesh mesh) => Version == mesh.Version;

    public void Upload(Mesh mesh)
    {
        // Meshes that are rebuilt often (health bars, trails) usually keep their size: rewrite the buffers.
        if (Parts.Length == 1 && mesh.Positions.Length <= MAX_PART_VERTICES
            && Parts[0].VertexCount == mesh.Positions.Length && Parts[0].TriangleCount * 3 == mesh.Indices.Length)
        {
            UpdateInPlace(mesh);
            Version = mesh.Version;
            InPlaceUpdates++;
            return;
        }
        bool dynamic = Uploads > 0;
        ReleaseParts();
        var parts = new List<RlMesh>();
        foreach (var (vertices, indices) in MeshSplitter.Split(mesh.Positions.Length, mesh.Indices, MAX_PART_VERTICES))
        {
            var part = NewPart(vertices.Length, indices.Length);
            Fill(ref part, mesh, vertices, indices);
            Raylib_cs.Raylib.UploadMesh(ref part, dynamic);
            parts.Add(part);
        }
        Parts = parts.ToArray();
        Version = mesh.Version;
        Uploads++;
    }

    unsafe void UpdateInPlace(Mesh mesh)
    {
        var part = Parts[0];
        int n = mesh.Positions.Length;
        // Same sizes every time, so the scratch lists are kept.
        if (m_identity.Length != n)
        {
            m_identity = new int[n];
            for (int i = 0; i < n; i++) m_identity[i] = i;
        }
        if (m_indices16.Length != mesh.Indices.Length) m_indices16 = new ushort[mesh.Indices.Length];
        var idx = m_indices16;
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        Fill(ref part, mesh, m_identity, idx);
        Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexVertices, part.Vertices, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexTexCoords, part.TexCoords, n * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexNormals, part.Normals, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexColors, part.Colors, n * 4, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexIndices, part.Indices, idx.Length * sizeof(ushort), 0);
    }

    static RlMesh NewPart(int vertexCount, int indexCount)
    {
        var part = new RlMesh(vertexCount, indexCount / 3);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocColors();
        part.AllocTexCoords();
        part.AllocIndices();
        return part;
    }

    /// <summary>Writes the listed source vertices and the part's indices into the part's CPU arrays.</summary>
    static unsafe void Fill(ref RlMesh part, Mesh mesh, int[] vertices, ushort[] indices)
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            int src = vertices[i];
            var p = mesh.Positions[src];
            var n = mesh.Normals[src];
            var uv = mesh.Uvs[src];
            var (r, g, b, a) = mesh.Colors[src].ToBytes();
            part.Vertices[3 * i] = p.X; part.Vertices[3 * i + 1] = p.Y; part.Vertices[3 * i + 2] = p.Z;
            part.Normals[3 * i] = n.X; part.Normals[3 * i + 1] = n.Y; part.Normals[3 * i + 2] = n.Z;
            part.TexCoords[2 * i] = uv.X; part.TexCoords[2 * i + 1] = uv.Y;
            part.Colors[4 * i] = r; part.Colors[4 * i + 1] = g; part.Colors[4 * i + 2] = b; part.Colors[4 * i + 3] = a;
        }
        for (int i = 0; i < indices.Length; i++) part.Indices[i] = indices[i];
    }

    void ReleaseParts()
    {
        foreach (var p in Parts) Raylib_cs.Raylib.UnloadMesh(p);
        Parts = [];
        Version = -1;
    }

    public void Dispose() => ReleaseParts();
}
