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

    public GpuMesh(Mesh mesh)
    {
        MeshId = mesh.Id;
        Owner = new WeakReference<Mesh>(mesh);
    }

    public bool IsCurrent(Mesh mesh) => Version == mesh.Version;

    public void Upload(Mesh mesh)
    {
        ReleaseParts();
        var parts = new List<RlMesh>();
        foreach (var (vertices, indices) in MeshSplitter.Split(mesh.Positions.Length, mesh.Indices, MAX_PART_VERTICES))
            parts.Add(UploadPart(mesh, vertices, indices));
        Parts = parts.ToArray();
        Version = mesh.Version;
    }

    static unsafe RlMesh UploadPart(Mesh mesh, int[] vertices, ushort[] indices)
    {
        var part = new RlMesh(vertices.Length, indices.Length / 3);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocColors();
        part.AllocTexCoords();
        part.AllocIndices();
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
        Raylib_cs.Raylib.UploadMesh(ref part, false);
        return part;
    }

    void ReleaseParts()
    {
        foreach (var p in Parts) Raylib_cs.Raylib.UnloadMesh(p);
        Parts = [];
        Version = -1;
    }

    public void Dispose() => ReleaseParts();
}
