using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class UiIconsTests
{
    public static TheoryData<UiIcon> Icons()
    {
        var data = new TheoryData<UiIcon>();
        foreach (var i in Enum.GetValues<UiIcon>()) if (i != UiIcon.None) data.Add(i);
        return data;
    }

    [Theory, MemberData(nameof(Icons))]
    public void Every_icon_fits_the_centred_square_of_a_wide_rect(UiIcon icon)
    {
        var mesh = new UiMesh();
        UiIcons.Build(icon, mesh, new Rect(0, 0, 300, 100), Color.White);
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
        Assert.True(MathF.Max(w, h) > 60f, $"{icon} spans only {w} × {h}");
    }

    [Fact]
    public void None_draws_nothing()
    {
        var mesh = new UiMesh();
        UiIcons.Build(UiIcon.None, mesh, new Rect(0, 0, 100, 100), Color.White);
        Assert.Equal(0, mesh.Count);
    }
}
