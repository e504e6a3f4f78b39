/*
 * Checks how a SafeAreaContainer turns window insets, minimum margins and extra margins into the
 * rectangle its children live in, and in which frame that happens. Each test builds a
 * SafeAreaFixture, adds containers to its canvas or a parent of its own, runs frames and compares
 * either the container's Offset in canvas units or the pixel bounds. The frame count matters:
 * several tests run exactly one frame after a change, so a layout that arrives a frame late fails
 * them.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea.Tests;

public class SafeAreaContainerTests
{
    /// <summary>
    /// Each flagged side is max(inset, min) + add. In the last case left is max(10, 15) + 1 = 16
    /// and right is max(20, 5) + 2 = 22. A cleared flag discards the minimum and the extra as well,
    /// so 50 and 5 on the left still give 0.
    /// </summary>
    public static TheoryData<string, string?, bool[], float[], float[], float[]> MarginCases => new()
    {
        // name, insets L,R,B,T, flags L R B T, min L R B T, add L R B T, expected L R B T (pixels = units here)
        { "no insets: min 20 + add 5 on top", null, [false, false, false, true], [0, 0, 0, 20], [0, 0, 0, 5], [0, 0, 0, 25] },
        { "insets taken as they are", "10,20,30,40", [true, true, true, true], [0, 0, 0, 0], [0, 0, 0, 0], [10, 20, 30, 40] },
        { "a side whose flag is false gets 0", "10,20,30,40", [false, true, true, true], [50, 0, 0, 0], [5, 0, 0, 0], [0, 20, 30, 40] },
        { "min above the inset wins, then add", "10,20,30,40", [true, true, true, true], [15, 5, 30, 0], [1, 2, 3, 4], [16, 22, 33, 44] },
    };

    [Theory]
    [MemberData(nameof(MarginCases))]
    public void Insets_are_the_larger_of_margin_and_minimum_plus_the_extra_on_flagged_sides_only(
        string name, string? insets, bool[] flags, float[] min, float[] add, float[] e)
    {
        using var f = new SafeAreaFixture(insets == null ? null : SafeAreaInsets.Parse(insets));
        var c = f.Container(flags[0], flags[1], flags[2], flags[3]);
        (c.MinLeftMargin, c.MinRightMargin, c.MinBottomMargin, c.MinTopMargin) = (min[0], min[1], min[2], min[3]);
        (c.AddLeftMargin, c.AddRightMargin, c.AddBottomMargin, c.AddTopMargin) = (add[0], add[1], add[2], add[3]);
        f.Runtime.RunFrame();

        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(e[0], e[1], e[2], e[3]), c.Offset), $"{name}: {c.Offset}");
        // The offsets run left, right, bottom, top but the bounds run xMin, yMin, xMax, yMax, so
        // bottom (e[2]) comes second, and right and top are subtracted from the 540 × 960 window.
        Assert.Equal(new Vector4(e[0], e[2], 540 - e[1], 960 - e[3]), SafeAreaFixture.PixelBounds(c.RectTransform));
    }

    [Fact]
    public void Pixel_insets_become_canvas_units_through_the_canvas_scale()
    {
        // 540 × 960 against the 1080 × 1920 reference: half a pixel per unit.
        using var f = new SafeAreaFixture(SafeAreaInsets.Parse("0,0,34,44"), CanvasScaleMode.ScaleWithScreenSize);
        var c = f.Container();
        f.Runtime.RunFrame();
        // 34 pixels ÷ 0.5 = 68 units and 44 ÷ 0.5 = 88. Measured in pixels again, the top edge is
        // 960 - 44 = 916.
        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(0, 0, 68, 88), c.Offset), c.Offset.ToString());
        Assert.Equal(new Vector4(0, 34, 540, 916), SafeAreaFixture.PixelBounds(c.RectTransform));
    }

    [Fact]
    public void A_resize_to_landscape_is_laid_out_in_the_frame_it_happens()
    {
        using var f = new SafeAreaFixture(SafeAreaInsets.Parse("40,30,20,10"), CanvasScaleMode.ScaleWithScreenSize);
        var c = f.Container();
        var child = UiObjects.Create("Button", c.Transform);
        child.Stretch();
        var image = child.SceneObject.AddComponent<Image>();
        f.Runtime.RunFrame();
        Assert.Equal(new Vector4(40, 20, 510, 950), SafeAreaFixture.PixelBounds(child));

        // Resize runs one frame itself. No further frame may be run before the checks, or they
        // would no longer show that layout and drawing follow at once.
        f.Resize(960, 540);
        Assert.Equal(new Vector4(40, 20, 930, 530), SafeAreaFixture.PixelBounds(child));
        // What went to the backend this very frame (y down) stays inside the safe area too.
        var drawn = f.Backend.LastFrame!.UiVertices;
        Assert.NotEmpty(drawn);
        Assert.All(drawn, v => Assert.InRange(v.Position.X, 40 - 0.01f, 930 + 0.01f));
        // Backend vertices have y down, so the y-up bounds 20 to 530 are flipped against the
        // height 540 and become 10 to 520. The 0.01 absorbs float rounding.
        Assert.All(drawn, v => Assert.InRange(v.Position.Y, 540 - 530 - 0.01f, 540 - 20 + 0.01f));
        _ = image;
    }

    /// <summary>Builds a canvas with a container in its late update, as a scene built at the end of a frame does.</summary>
    public sealed class LateBuilder : ViewComponent
    {
        public Canvas? Canvas;
        public SafeAreaContainer? Container;

        protected override void LateUpdate()
        {
            // LateUpdate comes round every frame, so this guard makes sure the canvas is built
            // only once.
            if (Canvas != null) return;
            Canvas = UiFactory.CreateCanvas("Late Canvas");
            Container = SafeAreaContainer.Create(Canvas.Transform);
            var button = UiObjects.Create("Button", Container.Transform);
            button.Stretch();
            button.SceneObject.AddComponent<Image>();
        }
    }

    [Fact]
    public void A_canvas_built_at_the_end_of_a_frame_is_drawn_inside_the_safe_area_in_that_frame()
    {
        using var f = new SafeAreaFixture(SafeAreaInsets.Parse("0,0,34,44"));
        var builder = UiObjects.Create("Builder", null).SceneObject.AddComponent<LateBuilder>();
        // The single frame has to cover both the late building and the drawing; a second one would
        // hide a first frame drawn without insets.
        f.Runtime.RunFrame();

        Assert.NotNull(builder.Container);
        // Window pixels, y down: the notch is the top 44 rows, the home bar the bottom 34.
        var drawn = f.Backend.LastFrame!.UiVertices;
        Assert.NotEmpty(drawn);
        Assert.All(drawn, v => Assert.InRange(v.Position.Y, 44 - 0.01f, 960 - 34 + 0.01f));
    }

    [Fact]
    public void A_container_whose_root_canvas_appears_later_starts_working_in_that_frame()
    {
        using var f = new SafeAreaFixture(SafeAreaInsets.Parse("0,0,50,60"));
        var holder = UiObjects.Create("Loose", null);
        // The holder has no canvas above it, so the container finds no root canvas and must keep
        // zero offsets instead of failing.
        var c = f.Container(parent: holder);
        f.Runtime.RunFrame();
        Assert.Null(c.RootCanvas);
        Assert.True(SafeAreaOffsets.Equals(default, c.Offset));

        holder.SetParent(f.Canvas.Transform, worldPositionStays: false);
        // The holder has to fill the canvas first, because the container insets itself within its
        // parent. Only then do the bounds reach from 50 to 960 - 60 = 900.
        holder.Stretch();
        f.Runtime.RunFrame();
        Assert.Same(f.Canvas, c.RootCanvas);
        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(0, 0, 50, 60), c.Offset), c.Offset.ToString());
        Assert.Equal(new Vector4(0, 50, 540, 900), SafeAreaFixture.PixelBounds(c.RectTransform));
    }

    [Fact]
    public void A_root_canvas_gets_one_change_detector_whatever_the_number_of_containers()
    {
        using var f = new SafeAreaFixture();
        f.Container();
        f.Container(top: false);
        f.Runtime.RunFrame();
        // Both containers sit under the same root canvas and must share its detector; the second
        // one may not add another.
        Assert.Single(f.Canvas.GetComponents<CanvasChangeDetector>());
    }

    [Fact]
    public void The_container_drives_its_rectangle_while_enabled_and_releases_it_when_disabled()
    {
        using var f = new SafeAreaFixture();
        var c = f.Container();
        f.Runtime.RunFrame();
        var driven = DrivenRectTransformTracker.GetDrivenProperties(c.RectTransform);
        // The comparison is exact, so driving one more property, or one fewer, fails here and this
        // list has to change along with the container.
        Assert.Equal(EDrivenRectProperties.SizeDelta | EDrivenRectProperties.AnchorMin | EDrivenRectProperties.AnchorMax
            | EDrivenRectProperties.Rotation | EDrivenRectProperties.AnchoredPosition | EDrivenRectProperties.Pivot, driven);
        Assert.Equal([c], DrivenRectTransformTracker.GetDrivers(c.RectTransform));

        c.Enabled = false;
        Assert.Equal(EDrivenRectProperties.None, DrivenRectTransformTracker.GetDrivenProperties(c.RectTransform));
    }

    [Fact]
    public void A_disabled_container_ignores_canvas_changes_until_enabled_again()
    {
        using var f = new SafeAreaFixture(SafeAreaInsets.Parse("0,0,40,0"), CanvasScaleMode.ScaleWithScreenSize);
        var c = f.Container();
        f.Runtime.RunFrame();
        c.Enabled = false;
        // Twice the size: one pixel per unit instead of a half, so the kept 80 units are now 80 pixels.
        f.Resize(1080, 1920);
        // At 540 × 960 the 40 pixel inset was 40 ÷ 0.5 = 80 units. A disabled container does not
        // recompute this, which is why the bottom edge sits at 80 pixels.
        Assert.Equal(new Vector4(0, 80, 1080, 1920), SafeAreaFixture.PixelBounds(c.RectTransform));

        c.Enabled = true;
        f.Runtime.RunFrame();
        // Enabling recomputes with the new scale: 40 pixels at one pixel per unit are 40 units, so
        // the stale 80 is gone.
        Assert.Equal(new Vector4(0, 40, 1080, 1920), SafeAreaFixture.PixelBounds(c.RectTransform));
    }

    [Fact]
    public void Changing_a_margin_at_run_time_relayouts_in_the_same_frame()
    {
        using var f = new SafeAreaFixture();
        var c = f.Container();
        f.Runtime.RunFrame();
        // Neither the screen nor the canvas changes here, so the new margin alone must trigger the
        // layout. With no inset the top is max(0, 70) = 70, and 960 - 70 = 890.
        c.MinTopMargin = 70;
        f.Runtime.RunFrame();
        Assert.Equal(new Vector4(0, 0, 540, 890), SafeAreaFixture.PixelBounds(c.RectTransform));
    }
}
