using System.Collections.Concurrent;
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Shared pieces of the battle's models: one mesh per kind and colour, made once and reused by every copy
/// (equal meshes with equal colours are drawn together), and helpers that hang them on scene objects.
/// </summary>
public static class ModelParts
{
    static readonly ConcurrentDictionary<string, Mesh> s_meshes = new();

    /// <summary>The tint every solid model part starts with; vertex colours carry the look.</summary>
    public static Material Solid() => new(Color.White);

    public static Mesh Mesh(string key, Func<MeshBuilder, string> build) =>
        s_meshes.GetOrAdd(key, _ =>
        {
            var b = new MeshBuilder();
            var name = build(b);
            return b.BuildWelded(name);
        });

    /// <summary>Like <see cref="Mesh"/>, for parts drawn unlit: faces share their corners, normals do not matter.</summary>
    public static Mesh UnlitMesh(string key, Func<MeshBuilder, string> build) =>
        s_meshes.GetOrAdd(key, _ =>
        {
            var b = new MeshBuilder();
            var name = build(b);
            return b.BuildWelded(name, radialNormals: true);
        });

    /// <summary>
    /// Gives a shared mesh the cheaper look drawn while one of its units spans fewer than
    /// <paramref name="belowPixelsPerUnit"/> pixels; the look is made once per key like the mesh itself.
    /// </summary>
    public static Mesh WithLowDetail(this Mesh mesh, float belowPixelsPerUnit, string key, Func<MeshBuilder, string> build, bool unlit = false)
    {
        if (mesh.LowDetail == null) mesh.SetLowDetail(unlit ? UnlitMesh(key, build) : Mesh(key, build), belowPixelsPerUnit);
        return mesh;
    }

    /// <summary>A child object with a renderer of the mesh, at a local position.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh? mesh, Vector3 localPosition, Material? material = null)
    {
        var child = new SceneObject(name, parent);
        child.Transform.LocalPosition = localPosition;
        if (mesh != null)
        {
            var renderer = child.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material ?? Solid();
        }
        return child;
    }

    /// <summary>An empty child, a pivot or a marker.</summary>
    public static Transform Pivot(Transform parent, string name, Vector3 localPosition) => Part(parent, name, null, localPosition).Transform;

    /// <summary>
    /// The flat top of a regular prism as a fan from one corner: two triangles fewer than a fan from the centre,
    /// which is what a cheap look wants.
    /// </summary>
    public static void FlatCap(MeshBuilder b, Vector3 centre, float radius, int sides, float turn, Color color)
    {
        Vector3 Corner(int i)
        {
            float a = turn + MathF.Tau * i / sides;
            return centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
        }
        for (int i = 1; i < sides - 1; i++) b.AddFacet(Corner(0), Corner(i), Corner(i + 1), Vector3.UnitY, color);
    }

    /// <summary>An eight-faced ball, the cheapest that still reads as round when it is a few pixels wide.</summary>
    public static void Octahedron(MeshBuilder b, Vector3 centre, float radius, Color color)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int x = 0; x < 2; x++)
            for (int y = 2; y < 4; y++)
                for (int z = 4; z < 6; z++)
                    b.AddFacet(centre + axes[x] * radius, centre + axes[y] * radius, centre + axes[z] * radius, axes[x] + axes[y] + axes[z], color);
    }

    /// <summary>A low-poly ball of unit-sphere facets, for puffs and fireballs.</summary>
    public static void Ball(MeshBuilder b, Vector3 centre, float radius, Color color, int subdivisions = 0)
    {
        foreach (var (p, q, r) in ArenaGeometry.SphereTriangles(subdivisions))
        {
            b.AddFacet(centre + p * radius, centre + q * radius, centre + r * radius, p + q + r, color);
        }
    }
}
