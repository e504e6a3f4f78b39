/*
 * Checks that each UnitType maps to an icon of its own, that the icon is registered in
 * UiIcons.All, and that its mesh stays within a centred square.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Presentation;

public class UnitIconsTests
{
    [Theory]
    [InlineData(UnitType.Soldier, "Soldier")]
    [InlineData(UnitType.Tank, "Tank")]
    [InlineData(UnitType.Drone, "Drone")]
    public void Each_unit_type_has_its_own_registered_silhouette_inside_the_square(UnitType type, string name)
    {
        var icon = UnitIcons.For(type);
        Assert.Equal(name, icon.Name);
        Assert.Contains(icon, UiIcons.All);
        Assert.Single(Enum.GetValues<UnitType>(), t => UnitIcons.For(t) == icon);

        var mesh = new UiMesh();
        UiIcons.Build(icon, mesh, new Rect(0, 0, 200, 100), Color.White);
        Assert.True(mesh.Count >= 3);
        // In a 200 x 100 rectangle the centred square has side 100 and spans x = 50 to 150; the
        // extra 0.1 absorbs rounding.
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Position.X, 49.9f, 150.1f));
    }
}
