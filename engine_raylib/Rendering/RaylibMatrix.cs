using System.Numerics;

namespace Spherefront.Engine.RaylibBackend.Rendering;

/// <summary>
/// The one place where engine matrices become raylib's. The engine multiplies row vectors
/// (v * M, translation in M41..M43); raylib stores column-vector matrices in the same memory
/// order, so handing a matrix across means transposing it.
/// </summary>
public static class RaylibMatrix
{
    public static Matrix4x4 FromEngine(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// System.Numerics projections map depth to [0, 1]; OpenGL clips to [-1, 1]. Remapping keeps
    /// the near plane where the camera put it and uses the whole depth buffer.
    /// </summary>
    public static Matrix4x4 ProjectionFromEngine(in Matrix4x4 projection)
    {
        var toGlDepth = Matrix4x4.Identity;
        toGlDepth.M33 = 2f;
        toGlDepth.M43 = -1f;
        return FromEngine(projection * toGlDepth);
    }
}
