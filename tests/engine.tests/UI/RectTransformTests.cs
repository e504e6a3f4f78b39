/*
 * Checks that a rectangle's world corners follow its anchors, offsets, scale and parent. Each test
 * builds rectangles under the fixture's canvas, changes something and reads the corners back,
 * where index 0 is the lower-left corner and index 2 the upper-right. The first two tests read
 * corners straight after a change with no frame in between, while the screen test runs a frame
 * after each change so the canvas can refit.
 */
using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class RectTransformTests
{
    [Fact]
    public void Children_follow_when_the_parent_resizes_or_they_are_reparented()
    {
        using var f = new UiFixture();
        var parent = UiObjects.Create("Parent", f.Canvas.Transform);
        parent.AnchorMin = parent.AnchorMax = parent.Pivot = Vector2.Zero;
        parent.SizeDelta = new Vector2(200, 100);
        var child = UiObjects.Create("Child", parent);
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.One; // pinned to the upper-right corner
        child.SizeDelta = new Vector2(20, 10);
        // With the pivot at the upper-right corner the size plays no part in corner 2: 200 - 5 =
        // 195 and 100 - 5 = 95.
        child.AnchoredPosition = new Vector2(-5, -5);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Assert.Equal(new Vector3(195, 95, 0), c[2]);

        parent.SizeDelta = new Vector2(300, 150);
        child.GetWorldCorners(c);
        Assert.Equal(new Vector3(295, 145, 0), c[2]);

        var other = UiObjects.Create("Other", f.Canvas.Transform);
        other.AnchorMin = other.AnchorMax = other.Pivot = Vector2.Zero;
        other.AnchoredPosition = new Vector2(1000, 0);
        other.SizeDelta = new Vector2(50, 50);
        // The anchored offset is kept, not the place on screen, so the child lands at 1050 - 5 =
        // 1045 and 50 - 5 = 45.
        child.SetParent(other, worldPositionStays: false);
        child.GetWorldCorners(c);
        Assert.Equal(new Vector3(1045, 45, 0), c[2]);
    }

    [Fact]
    public void Stretched_offsets_and_scale_show_in_world_corners()
    {
        using var f = new UiFixture();
        var panel = UiObjects.Create("Panel", f.Canvas.Transform);
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(100, 100);
        panel.LocalScale = new Vector3(2, 2, 1);
        var inner = UiObjects.Create("Inner", panel);
        // In the 100 × 100 panel this leaves x 10 to 80 and y 30 to 60. The panel's scale of 2
        // doubles those in the world corners, while Size stays unscaled at 70 × 30.
        inner.Stretch(left: 10, right: 20, bottom: 30, top: 40);
        Assert.Equal(new Vector2(10, 30), inner.OffsetMin);
        Assert.Equal(new Vector2(-20, -40), inner.OffsetMax);
        var corners = inner.GetWorldCorners();
        Assert.Equal(new Vector3(20, 60, 0), corners[0]);
        Assert.Equal(new Vector3(160, 120, 0), corners[2]);
        Assert.Equal(new Vector2(70, 30), inner.Size);
    }

    [Fact]
    public void A_screen_resize_refits_the_canvas_and_its_corners()
    {
        using var f = new UiFixture(CanvasScaleMode.ScaleWithScreenSize);
        var badge = UiObjects.Create("Badge", f.Canvas.Transform);
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(100, 100);
        f.Runtime.RunFrame();
        Assert.Equal(new Vector3(540, 960, 0), badge.GetWorldCorners()[2]);
        // The scale factor goes from 0.5 to 1, so the 100 unit badge now covers 100 pixels and its
        // lower-left corner is at 1080 - 100 and 1920 - 100.
        f.Backend.Screen = new Platform.ScreenInfo(1080, 1920, 160);
        f.Runtime.RunFrame();
        Assert.Equal(1f, f.Canvas.ScaleFactor, 4);
        var corners = badge.GetWorldCorners();
        Assert.Equal(new Vector3(1080, 1920, 0), corners[2]);
        Assert.Equal(new Vector3(980, 1820, 0), corners[0]);
    }
}
