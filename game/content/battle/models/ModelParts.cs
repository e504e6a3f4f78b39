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

    /// <summary>A low-poly ball of unit-sphere facets, for puffs and fireballs.</summary>
    public static void Ball(MeshBuilder b, Vector3 centre, float radius, Color color, int subdivisions = 0)
    {
        foreach (var (p, q, r) in ArenaGeometry.SphereTriangles(subdivisions))
        {
            b.AddFacet(centre + p * radius, centre + q * radius, centre + r * radius, p + q + r, color);
        }
    }
}
