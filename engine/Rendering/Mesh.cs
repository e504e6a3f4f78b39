using System.Numerics;

namespace Spherefront.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU. Backends upload it on first use and again whenever
/// <see cref="Version"/> changes, keyed by <see cref="Id"/>.
/// </summary>
public sealed class Mesh
{
    static int s_nextId;

    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    public string Name { get; set; } = "";
    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    /// <summary>Per-vertex colour; multiplied by the material colour when drawn.</summary>
    public Color[] Colors { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    /// <summary>Counter-clockwise triangles when seen from the front.</summary>
    public int[] Indices { get; private set; } = [];
    public int Version { get; private set; }
    /// <summary>Radius of a sphere at the local origin that holds every vertex.</summary>
    public float BoundingRadius { get; private set; }

    public void Set(Vector3[] positions, Vector3[] normals, Color[]? colors, Vector2[]? uvs, int[] indices)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("normals must match positions");
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("colors must match positions");
        if (uvs != null && uvs.Length != positions.Length) throw new ArgumentException("uvs must match positions");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must form triangles");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException("index out of range");
        Positions = positions;
        Normals = normals;
        Colors = colors ?? Enumerable.Repeat(Color.White, positions.Length).ToArray();
        Uvs = uvs ?? new Vector2[positions.Length];
        Indices = indices;
        float r = 0;
        foreach (var p in positions) r = MathF.Max(r, p.Length());
        BoundingRadius = r;
        Version++;
    }

    /// <summary>
    /// A cheaper look drawn instead while one unit of this mesh spans fewer than <see cref="LowDetailBelow"/>
    /// pixels on screen. It may have a cheaper look of its own; a look without triangles is not drawn at all.
    /// </summary>
    public Mesh? LowDetail { get; private set; }
    /// <summary>Pixels per unit of the mesh (at the object's centre) below which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailBelow { get; private set; }

    /// <summary>Sets (or with null, removes) the cheaper look and the screen scale below which it stands in.</summary>
    public void SetLowDetail(Mesh? lowDetail, float belowPixelsPerUnit)
    {
        if (lowDetail != null)
        {
            if (!(belowPixelsPerUnit > 0f) || float.IsPositiveInfinity(belowPixelsPerUnit))
                throw new ArgumentOutOfRangeException(nameof(belowPixelsPerUnit), belowPixelsPerUnit, "must be a positive number of pixels");
            for (var m = lowDetail; m != null; m = m.LowDetail)
                if (ReferenceEquals(m, this)) throw new ArgumentException("a mesh cannot stand in for itself", nameof(lowDetail));
        }
        LowDetail = lowDetail;
        LowDetailBelow = lowDetail == null ? 0f : belowPixelsPerUnit;
    }

    /// <summary>The look to draw when one unit of this mesh spans <paramref name="pixelsPerUnit"/> pixels.</summary>
    public Mesh ForScreenScale(float pixelsPerUnit)
    {
        var m = this;
        while (m.LowDetail is { } low && pixelsPerUnit < m.LowDetailBelow) m = low;
        return m;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Backend-owned upload state; the engine never touches it.</summary>
    public object? BackendData { get; set; }
}
