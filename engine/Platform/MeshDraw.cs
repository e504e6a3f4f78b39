using System.Numerics;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.Platform;

/// <summary>One mesh instance in a 3D pass.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    /// <summary>Unlit draws ignore the light (effects, world-space UI).</summary>
    public bool Unlit;
    /// <summary>Transparent draws are drawn after opaque ones, without depth writes.</summary>
    public bool Transparent;
}
