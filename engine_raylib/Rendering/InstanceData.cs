using System.Numerics;
using System.Runtime.InteropServices;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// What the mesh shader reads per copy: the engine's world matrix as it is (the shader reads its rows
/// as columns, which is exactly the transpose GL wants) and the material tint.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public const int SIZE = 80;
    public const int TINT_OFFSET = 64;

    public Matrix4x4 World;
    public Vector4 Tint;
}
