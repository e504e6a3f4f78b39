/*
 * Checks the meshes that MeshBuilder and ModelParts produce for boxes, balls, prisms and tubes.
 * Each test adds shapes to a builder, welds them into a mesh and inspects its counts, colours and
 * normals. The rule behind the numbers is that corners merge only when position, colour and normal
 * all agree, so flat-shaded faces keep corners of their own.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Rendering;
using Mesh = Spherefront.Engine.Rendering.Mesh;

namespace Spherefront.Game.Tests.Content;

public class LowPolyShapesTests
{
    static readonly Color s_red = new(1, 0, 0), s_blue = new(0, 0, 1);

    /// <summary>Every triangle still faces the way its vertex normals say (counter-clockwise from the front).</summary>
    static void AssertFacesAgreeWithNormals(Mesh mesh)
    {
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            // The cross product is negated to match the engine's winding. For corners at the
            // origin, X and Z it points to -Y, so the negated vector is +Y, the side the triangle
            // is seen from.
            var front = -Vector3.Cross(b - a, c - a);
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(front, mesh.Normals[mesh.Indices[t + k]]) > 0, $"triangle {t / 3} corner {k} disagrees");
        }
    }

    [Fact]
    public void A_box_shares_the_corners_of_each_face_and_keeps_its_faces()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), s_red, s_blue);
        var mesh = b.BuildWelded("box");
        // Six faces of two triangles make 36 indices. Welding leaves four corners per face, 24 in
        // all, because neighbouring faces differ in normal.
        Assert.Equal(36, mesh.Indices.Length);
        Assert.Equal(24, mesh.Positions.Length);
        AssertFacesAgreeWithNormals(mesh);
        // The top keeps its own colour on its own corners.
        Assert.Equal(4, mesh.Colors.Count(c => c == s_blue));
    }

    [Fact]
    public void Neighbouring_faces_with_another_colour_or_normal_keep_their_own_corners()
    {
        var b = new MeshBuilder();
        var (o, x, z, y) = (Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        b.AddFacet(o, x, z, Vector3.UnitY, s_red);
        b.AddFacet(x, z, x + z, Vector3.UnitY, s_blue);    // same plane, other colour
        b.AddFacet(o, x, -y, -Vector3.UnitZ, s_red);       // shares an edge, other normal
        var mesh = b.BuildWelded("mixed");
        // Nothing merges, so three facets keep 3 × 3 corners. The second shares two positions with
        // the first but not the colour, and the third shares two but not the normal.
        Assert.Equal(9, mesh.Positions.Length);
        AssertFacesAgreeWithNormals(mesh);
    }

    [Fact]
    public void An_unlit_ball_shares_every_corner_between_its_faces()
    {
        var b = new MeshBuilder();
        ModelParts.Ball(b, Vector3.Zero, 2f, Color.White);
        var lit = b.BuildWelded("lit");
        // With radial normals a corner's normal no longer depends on the face, so the five faces
        // that meet there can share it: 60 / 5 = 12.
        var unlit = b.BuildWelded("unlit", radialNormals: true);
        Assert.Equal(60, lit.Positions.Length);
        // An icosahedron has twelve corners.
        Assert.Equal(12, unlit.Positions.Length);
        // Equal index counts mean that both meshes still have all 20 triangles; only the number of
        // stored corners differs.
        Assert.Equal(lit.Indices.Length, unlit.Indices.Length);
        Assert.All(unlit.Positions, p => Assert.Equal(2f, p.Length(), 4));
        Assert.Equal(lit.BoundingRadius, unlit.BoundingRadius, 5);
    }

    /// <summary>
    /// Each hidden face takes two triangles off the twelve of a full box, so two hidden faces leave
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(BoxFaces.None, 12)]
    [InlineData(BoxFaces.Bottom, 10)]
    [InlineData(BoxFaces.Top | BoxFaces.Bottom, 8)]
    [InlineData(BoxFaces.Bottom | BoxFaces.Back, 8)]
    public void Hidden_box_faces_are_left_out_and_no_other(BoxFaces hidden, int triangles)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Quaternion.Identity, s_red, hidden: hidden);
        var mesh = b.BuildWelded("box");
        Assert.Equal(triangles, mesh.Indices.Length / 3);
        var faces = new (BoxFaces Face, Vector3 Normal)[]
        {
            (BoxFaces.Top, Vector3.UnitY), (BoxFaces.Bottom, -Vector3.UnitY), (BoxFaces.Right, Vector3.UnitX),
            (BoxFaces.Left, -Vector3.UnitX), (BoxFaces.Front, Vector3.UnitZ), (BoxFaces.Back, -Vector3.UnitZ),
        };
        // The triangle count alone would not notice the wrong face being dropped. The box is not
        // rotated, so a face is present exactly when some normal points along its axis.
        foreach (var (face, normal) in faces)
            Assert.Equal((hidden & face) == 0, mesh.Normals.Any(n => Vector3.Dot(n, normal) > 0.99f));
    }

    [Fact]
    public void Open_prism_tops_and_tube_ends_drop_only_their_caps()
    {
        var b = new MeshBuilder();
        b.Prism(Vector3.Zero, 1f, 0.8f, 1f, 6, s_red, s_blue, topCap: false);
        // Six sides of two triangles are 12, which leaves none for a cap. Blue is the top colour,
        // so its absence below confirms it.
        Assert.Equal(12, b.TriangleCount);
        Assert.DoesNotContain(b.BuildWelded("prism").Colors, c => c == s_blue);

        var t = new MeshBuilder();
        t.Tube(Vector3.Zero, Vector3.UnitZ, 0.1f, 4, s_red, s_blue, fromCap: false);
        var tube = t.BuildWelded("tube");
        // Four sides of two triangles make 8, and the cap that remains adds 4.
        Assert.Equal(12, tube.Indices.Length / 3);
        // The muzzle end is still closed; the open end has no face looking back along the axis.
        Assert.Contains(tube.Normals, n => Vector3.Dot(n, Vector3.UnitZ) > 0.99f);
        Assert.DoesNotContain(tube.Normals, n => Vector3.Dot(n, -Vector3.UnitZ) > 0.99f);
    }
}
