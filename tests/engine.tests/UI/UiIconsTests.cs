/*
 * Checks that icons are built as triangles inside the centred square of the rectangle they are
 * given, and that the icon registry keeps its rules. The theory takes its rows from the registry,
 * builds each icon into an empty mesh and measures the vertices. The other tests cover the empty
 * icon, registering a custom one and refused input.
 */
using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class UiIconsTests
{
    public static TheoryData<UiIcon> Icons()
    {
        var data = new TheoryData<UiIcon>();
        // Rows come from the registry itself, so a newly added built-in icon is checked without a
        // change here.
        foreach (var i in UiIcons.All) data.Add(i);
        return data;
    }

    [Theory, MemberData(nameof(Icons))]
    public void Every_icon_fits_the_centred_square_of_a_wide_rect(UiIcon icon)
    {
        var mesh = new UiMesh();
        UiIcons.Build(icon, mesh, new Rect(0, 0, 300, 100), Color.White);
        // Vertices come in threes, one triangle each, and at least one triangle is needed.
        Assert.True(mesh.Count >= 3 && mesh.Count % 3 == 0);
        // Aspect kept: the icon lives in the 100 × 100 square in the middle.
        Assert.All(mesh.Vertices, v =>
        {
            Assert.InRange(v.Position.X, 100f - 0.01f, 200f + 0.01f);
            Assert.InRange(v.Position.Y, -0.01f, 100.01f);
        });
        // And it is drawn at a readable size, not a speck.
        float w = mesh.Vertices.Max(v => v.Position.X) - mesh.Vertices.Min(v => v.Position.X);
        float h = mesh.Vertices.Max(v => v.Position.Y) - mesh.Vertices.Min(v => v.Position.Y);
        // The larger side is measured, so a long thin icon passes as long as it spans more than 60
        // of the 100 units.
        Assert.True(MathF.Max(w, h) > 60f, $"{icon} spans only {w} × {h}");
    }

    [Fact]
    public void None_draws_nothing()
    {
        var mesh = new UiMesh();
        UiIcons.Build(UiIcon.None, mesh, new Rect(0, 0, 100, 100), Color.White);
        Assert.Equal(0, mesh.Count);
    }

    [Fact]
    public void A_registered_icon_draws_its_shapes_and_keeps_its_place_when_named_again()
    {
        var dot = UiIcons.Register("Test Dot", static b => b.Circle(new Vector2(0.5f, 0.5f), 0.25f, 1f));
        // A name in use returns the existing icon and drops the new painter. Painters draw in a
        // unit square, so 0.25 becomes 25 in a 100 unit rectangle.
        Assert.Equal(dot, UiIcons.Register("Test Dot", static b => b.Circle(new Vector2(0.1f, 0.1f), 0.05f, 1f)));
        Assert.Equal("Test Dot", dot.Name);
        Assert.Contains(dot, UiIcons.All);

        var mesh = new UiMesh();
        UiIcons.Build(dot, mesh, new Rect(0, 0, 100, 100), Color.White);
        // The first painter stays: a circle of radius 25 round the centre.
        Assert.All(mesh.Vertices, v => Assert.InRange(Vector2.Distance(v.Position, new Vector2(50, 50)), 0f, 25.5f));
        // The first circle reaches x = 75, while the second painter's would end at 15.
        Assert.True(mesh.Vertices.Max(v => v.Position.X) > 74f);
    }

    [Fact]
    public void Registering_without_a_name_or_drawing_an_unknown_icon_is_refused()
    {
        Assert.Throws<ArgumentException>(() => UiIcons.Register(" ", static _ => { }));
        // The number has no registered icon behind it, and Build throws instead of leaving the
        // mesh empty.
        Assert.Throws<ArgumentOutOfRangeException>(() => UiIcons.Build(new UiIcon(10_000), new UiMesh(), new Rect(0, 0, 10, 10), Color.White));
    }
}
