using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class UiShapesTests
{
    static float Area(UiMesh mesh)
    {
        float a = 0;
        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            var p = mesh.Vertices[i].Position; var q = mesh.Vertices[i + 1].Position; var r = mesh.Vertices[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    [Fact]
    public void Rounded_rect_stays_inside_and_cuts_its_corners()
    {
        var r = new Rect(0, 0, 100, 40);
        var poly = UiShapes.RoundedRect(r, 10, 8);
        Assert.All(poly, p => Assert.True(r.Contains(p)));
        Assert.False(UiShapes.ContainsConvex(poly, new Vector2(1, 1)));
        Assert.True(UiShapes.ContainsConvex(poly, new Vector2(50, 1)));
        Assert.True(UiShapes.ContainsConvex(poly, new Vector2(5, 20)));
        var mesh = new UiMesh();
        mesh.AddConvex(poly, Color.White);
        // Chords fall slightly inside the true arcs.
        float exact = 100 * 40 - (4 - MathF.PI) * 100;
        Assert.InRange(Area(mesh), exact * 0.998f, exact);
    }

    [Fact]
    public void Radius_is_clamped_to_half_the_short_side()
    {
        var poly = UiShapes.RoundedRect(new Rect(0, 0, 100, 20), 50, 16);
        var mesh = new UiMesh();
        mesh.AddConvex(poly, Color.White);
        float stadium = 80 * 20 + MathF.PI * 100;
        Assert.InRange(Area(mesh), stadium * 0.995f, stadium);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void Horizontal_fill_keeps_the_left_part(float amount)
    {
        var r = new Rect(0, 0, 200, 50);
        var clipped = UiShapes.ClipLeftOf(UiShapes.RectOutline(r), r.XMin + r.Width * amount);
        var mesh = new UiMesh();
        mesh.AddConvex(clipped, Color.White);
        Assert.Equal(200 * 50 * amount, Area(mesh), 1);
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X <= 200 * amount + 1e-3f));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void Radial_fill_of_a_square_covers_its_share(float amount)
    {
        // Around the centre of a square, equal angles do not give equal areas, except at the corners and
        // the edge midpoints; check those exactly and the rest against the exact sector area.
        var r = new Rect(-1, -1, 2, 2);
        var mesh = new UiMesh();
        UiShapes.AddRadialFill(mesh, UiShapes.RectOutline(r), Vector2.Zero, amount, Color.White);
        Assert.Equal(ExactSquareSector(amount * MathF.Tau), Area(mesh), 3);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_the_top()
    {
        var mesh = new UiMesh();
        UiShapes.AddRadialFill(mesh, UiShapes.RectOutline(new Rect(-1, -1, 2, 2)), Vector2.Zero, 0.25f, Color.White);
        // The first quarter is the upper-right quadrant.
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X >= -1e-4f && v.Position.Y >= -1e-4f));
    }

    [Fact]
    public void Feathered_rim_fades_outwards()
    {
        var mesh = new UiMesh();
        mesh.AddConvex(UiShapes.RectOutline(new Rect(0, 0, 10, 10)), Color.White, 2f);
        var clear = mesh.Vertices.Where(v => v.Color.A == 0).ToList();
        Assert.NotEmpty(clear);
        Assert.All(clear, v => Assert.True(v.Position.X < 0 || v.Position.X > 10));
        Assert.All(mesh.Vertices.Where(v => v.Color.A == 1), v => Assert.True(v.Position.X > 0 && v.Position.X < 10));
    }

    /// <summary>Area swept clockwise from +Y in the square [-1,1]² around its centre.</summary>
    static float ExactSquareSector(float angle)
    {
        float area = 0;
        // Eight octants each of area 0.5; inside one octant the swept area is 0.5·tan(θ).
        for (int k = 0; k < 8 && angle > 0; k++)
        {
            float part = MathF.Min(angle, MathF.PI / 4);
            // Even octants start at an edge midpoint, odd ones at a corner.
            area += k % 2 == 0 ? 0.5f * MathF.Tan(part) : 0.5f - 0.5f * MathF.Tan(MathF.PI / 4 - part);
            angle -= part;
        }
        return area;
    }
}
