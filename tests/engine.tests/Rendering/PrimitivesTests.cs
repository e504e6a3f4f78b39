/*
 * Checks the meshes Primitives makes for winding, size, vertex counts and colours. The winding
 * rule is tested twice: by comparing cross products with the stored normals for a list of shapes,
 * and by projecting one quad through a camera. The second test ties the sign used in the first to
 * what appears on screen.
 */
using System.Numerics;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.Tests;

public class PrimitivesTests
{
    /// <summary>
    /// These names are the keys of the switch in Make, so a new shape needs an entry in both; a
    /// name without an arm throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "uv sphere", "icosphere flat", "icosphere smooth", "box", "cylinder", "cone", "capsule", "quad", "plane" };

    static Mesh Make(string shape) => shape switch
    {
        "uv sphere" => Primitives.UvSphere(2f),
        "icosphere flat" => Primitives.Icosphere(2f, 2, flatShaded: true, faceColor: p => p.Y > 0 ? Color.White : Color.Black),
        "icosphere smooth" => Primitives.Icosphere(2f, 1, flatShaded: false),
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "cylinder" => Primitives.Cylinder(1, 2),
        "cone" => Primitives.Cone(1, 2),
        "capsule" => Primitives.Capsule(0.5f, 2),
        "quad" => Primitives.Quad(2, 1),
        "plane" => Primitives.Plane(4, 4, 3),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_counter_clockwise_on_screen_when_its_front_faces_the_camera(string shape)
    {
        var mesh = Make(shape);
        Assert.NotEmpty(mesh.Indices);
        var p = mesh.Positions;
        var n = mesh.Normals;
        Assert.All(n, v => Assert.Equal(1f, v.Length(), 3));
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            // Skips triangles whose area is under about 5e-7, because rounding decides which way
            // so small a cross product points.
            if (cross.LengthSquared() < 1e-12f) continue;
            // The corner normals are summed so that smooth shapes, whose normals differ from
            // corner to corner, are judged by their average direction.
            Assert.True(Vector3.Dot(cross, n[a] + n[b] + n[c]) < 0, $"{shape}: triangle {i / 3} is wound the wrong way");
        }
    }

    [Fact]
    public void A_front_facing_triangle_projects_counter_clockwise_through_a_real_camera()
    {
        var rt = TestRuntime.Create();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        var quad = Primitives.Quad(); // front faces -Z, toward the camera
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // first in the product.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;
        Vector2 Ndc(Vector3 v)
        {
            var c = Vector4.Transform(new Vector4(v, 1), vp);
            return new Vector2(c.X / c.W, c.Y / c.W);
        }
        var i = quad.Indices;
        var a = Ndc(quad.Positions[i[0]]);
        var b = Ndc(quad.Positions[i[1]]);
        var c = Ndc(quad.Positions[i[2]]);
        // Twice the signed area of the projected triangle; it is positive when a, b, c turn
        // counter-clockwise with y pointing up.
        float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Assert.True(signedArea > 0, "counter-clockwise in y-up device coordinates");
    }

    [Fact]
    public void Sizes_and_bounds_match_the_arguments()
    {
        Assert.Equal(2f, Primitives.UvSphere(2f).BoundingRadius, 4);
        Assert.Equal(2f, Primitives.Icosphere(2f, 3).BoundingRadius, 4);
        // An icosahedron has 20 faces and each subdivision multiplies them by 4, so two give 20 *
        // 16 = 320, with three unshared corners apiece.
        Assert.Equal(320 * 3, Primitives.Icosphere(1f, 2, flatShaded: true).Positions.Length);
        // Shared corners number 10 * 4^2 + 2 = 162 after two subdivisions.
        Assert.Equal(162, Primitives.Icosphere(1f, 2, flatShaded: false).Positions.Length);
        Assert.Equal(new Vector3(1.5f, 1, 0.5f).Length(), Primitives.Box(new Vector3(3, 2, 1)).BoundingRadius, 4);
        var capsule = Primitives.Capsule(0.5f, 3f);
        // The height of 3 includes the round caps, so the top is at 1.5 and not at 1.5 plus the
        // radius.
        Assert.Equal(1.5f, capsule.Positions.Max(v => v.Y), 4);
        Assert.Equal(-1.5f, capsule.Positions.Min(v => v.Y), 4);
        var cone = Primitives.Cone(1, 2);
        Assert.Equal(1f, cone.Positions.Max(v => v.Y), 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.UvSphere(1, 2, 2));
    }

    [Fact]
    public void Flat_icosphere_faces_take_the_colour_for_their_centre()
    {
        var mesh = Primitives.Icosphere(1f, 1, flatShaded: true, color: new Color(1, 1, 1, 0.5f), faceColor: p => p.Y > 0 ? new Color(0, 1, 0) : new Color(1, 0, 0));
        for (int v = 0; v < mesh.Positions.Length; v += 3)
        {
            // The sum of the corners is three times the centre, so its Y has the sign that
            // faceColor saw. The expected colour takes its RGB from faceColor and its alpha of 0.5
            // from the color argument.
            float y = (mesh.Positions[v] + mesh.Positions[v + 1] + mesh.Positions[v + 2]).Y;
            var expected = y > 0 ? new Color(0, 1, 0, 0.5f) : new Color(1, 0, 0, 0.5f);
            Assert.Equal(expected, mesh.Colors[v]);
        }
    }
}
