/*
 * Facets go into a MeshBuilder through AddFacet with three corners, a direction for the front and
 * a colour, and the tests read the mesh that comes out. Build keeps the corners separate, while
 * BuildWelded merges corners that agree. Building leaves the builder's content in place, so two
 * builds from the same facets can be compared.
 */
using System.Numerics;
using Spherefront.Engine.Rendering;

namespace Spherefront.Engine.Tests;

public class MeshBuilderTests
{
    static readonly Color s_red = new(1, 0, 0), s_blue = new(0, 0, 1);

    /// <summary>
    /// Splits a unit square in the XZ plane along the diagonal from o to x + z. The two facets
    /// share both ends of that diagonal, so six corners lie on four positions. With equal colours
    /// welding gives 4 vertices; with different colours the shared corners stay apart and 6 remain.
    /// </summary>
    static void AddSquare(MeshBuilder b, Color second)
    {
        var (o, x, z) = (Vector3.Zero, Vector3.UnitX, Vector3.UnitZ);
        b.AddFacet(o, x, x + z, Vector3.UnitY, s_red);
        b.AddFacet(o, x + z, z, Vector3.UnitY, second);
    }

    [Fact]
    public void A_facet_is_stored_front_facing_whatever_order_its_corners_come_in()
    {
        var b = new MeshBuilder();
        b.AddFacet(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, s_red);
        b.AddFacet(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, s_red);
        var mesh = b.Build("facets");
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, p, q) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            // Counter-clockwise from the front in left-handed axes: the cross product points away from it.
            Assert.True(Vector3.Dot(Vector3.Cross(p - a, q - a), Vector3.UnitY) < 0);
            Assert.Equal(Vector3.UnitY, mesh.Normals[mesh.Indices[t]]);
        }
    }

    [Fact]
    public void A_sliver_without_area_is_dropped()
    {
        var b = new MeshBuilder();
        // The corners lie at 0, 1 and 2 on the X axis, so the cross product of the edges is zero.
        b.AddFacet(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, Vector3.UnitY, s_red);
        Assert.Equal(0, b.TriangleCount);
        Assert.Equal(0, b.VertexCount);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 6)]
    public void Welding_merges_the_corners_two_facets_share_only_when_their_colours_match(bool otherColour, int vertices)
    {
        var b = new MeshBuilder();
        AddSquare(b, otherColour ? s_blue : s_red);
        var welded = b.BuildWelded("square");
        Assert.Equal(vertices, welded.Positions.Length);
        Assert.Equal(6, welded.Indices.Length);
        // Plain building keeps every corner.
        Assert.Equal(6, b.Build("square").Positions.Length);
    }

    [Fact]
    public void Radial_normals_merge_corners_of_faces_that_look_different_ways()
    {
        var b = new MeshBuilder();
        var (x, y, z) = (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        b.AddFacet(x, y, z, Vector3.One, s_red);
        // Shares x and z with the first facet but faces down, not up. Facet normals therefore keep
        // six vertices, while normals taken from the position leave x, y, z and -y.
        b.AddFacet(x, z, -y, new Vector3(1, -1, 1), s_red);
        Assert.Equal(6, b.BuildWelded("lit").Positions.Length);
        var unlit = b.BuildWelded("unlit", radialNormals: true);
        Assert.Equal(4, unlit.Positions.Length);
        Assert.All(unlit.Positions.Zip(unlit.Normals), pn => Assert.Equal(Vector3.Normalize(pn.First), pn.Second));
    }

    [Fact]
    public void Recolouring_sees_each_corner_and_its_colour()
    {
        var b = new MeshBuilder();
        AddSquare(b, s_blue);
        b.Recolor((p, c) => p.X > 0.5f ? c with { G = 1 } : c);
        var mesh = b.Build("square");
        for (int i = 0; i < mesh.Positions.Length; i++)
            Assert.Equal(mesh.Positions[i].X > 0.5f ? 1f : 0f, mesh.Colors[i].G);
        // The second facet has three blue corners; recolouring the one at x + z changes G and must
        // leave its B at 1.
        Assert.Equal(3, mesh.Colors.Count(c => c.B == 1));
    }
}
