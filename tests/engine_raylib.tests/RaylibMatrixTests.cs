/*
 * Checks the conversion of engine matrices, which use row vectors, to raylib's column-vector form.
 * World matrices are only transposed, while projections also have their depth range remapped for
 * OpenGL.
 */
using System.Numerics;
using Spherefront.Engine.RaylibBackend.Rendering;

namespace Spherefront.Engine.RaylibBackend.Tests;

public class RaylibMatrixTests
{
    [Fact]
    public void World_matrices_cross_over_transposed()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        var r = RaylibMatrix.FromEngine(m);
        // Raylib multiplies column vectors: the translation sits in the last column.
        Assert.Equal((1f, 2f, 3f), (r.M14, r.M24, r.M34));
        Assert.Equal(0f, r.M41);
    }

    [Theory]
    [InlineData(0.3f, 1000f)]
    [InlineData(0.5f, 400f)]
    public void Projections_map_the_near_and_far_planes_to_the_ends_of_opengl_depth(float near, float far)
    {
        var p = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(0.8f, 0.5625f, near, far);
        // Back to row-vector form to apply it the engine's way.
        var gl = Matrix4x4.Transpose(RaylibMatrix.ProjectionFromEngine(p));
        // Depth is known only after dividing by w. The engine projection gives 0 at the near plane
        // and 1 at the far one, and the converted one must stretch this to -1 and 1.
        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0.1f, -0.2f, z, 1), gl);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(near), 4);
        Assert.Equal(1f, Depth(far), 3);
        Assert.InRange(Depth((near + far) / 2), -1f, 1f);
        // x and y are left alone.
        var plain = Vector4.Transform(new Vector4(0.1f, -0.2f, 5, 1), p);
        var mapped = Vector4.Transform(new Vector4(0.1f, -0.2f, 5, 1), gl);
        // W is compared too, because a changed w would move x and y on screen after the divide.
        Assert.Equal((plain.X, plain.Y, plain.W), (mapped.X, mapped.Y, mapped.W));
    }
}
