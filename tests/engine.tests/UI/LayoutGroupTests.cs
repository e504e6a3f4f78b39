/*
 * Tests how layout groups size and place their children. A test builds a panel of known size on
 * the fixture's canvas, adds a group and children with wanted sizes, and calls UpdateLayout before
 * it reads any rectangle. Placed converts the results to y-up coordinates from the panel's
 * lower-left corner, so expected values can be worked out from padding, spacing and sizes.
 */
using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// An argument left at -1 counts as not given: a child without flexW, for example, takes no
    /// share of the extra width.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1, float flexH = -1)
    {
        var rt = UiObjects.Create(name, parent);
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = prefW;
        le.PreferredHeight = prefH;
        le.FlexibleWidth = flexW;
        le.FlexibleHeight = flexH;
        return rt;
    }

    /// <summary>Lower-left corner and size in the parent's space with the origin at the parent's lower-left.</summary>
    static (Vector2 min, Vector2 size) Placed(RectTransform parent, RectTransform child)
    {
        // Both rectangles are relative to their own pivots, and LocalPosition joins the two. With
        // a centred pivot a 200 × 500 panel has its Min at (-100, -250), and subtracting that
        // moves the origin to its corner.
        var pr = parent.Rect;
        var r = child.Rect;
        var at = new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
        return (at + r.Min - pr.Min, r.Size);
    }

    static RectTransform Panel(UiFixture f, float w, float h)
    {
        var rt = UiObjects.Create("Panel", f.Canvas.Transform);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    [Fact]
    public void Vertical_group_stacks_from_the_top_with_padding_and_spacing_and_skips_ignored_and_inactive_children()
    {
        using var f = new UiFixture();
        var panel = Panel(f, 200, 500);
        var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the results show: the width is 200 - 10 - 20 =
        // 170, and the first child starts 30 below the top.
        g.Padding = new Padding(10, 20, 30, 40);
        g.Spacing = 5;
        // Otherwise the spare height would be handed out to the children and they would not keep
        // their preferred 50 and 60.
        g.ChildForceExpandHeight = false;
        var a = Child(panel, "A", prefH: 50);
        var hidden = Child(panel, "Hidden", prefH: 70);
        var ignored = Child(panel, "Ignored", prefH: 90);
        ignored.SizeDelta = new Vector2(33, 44);
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var b = Child(panel, "B", prefH: 60);
        hidden.SceneObject.SetActive(false);
        f.Ui.UpdateLayout();

        var (aMin, aSize) = Placed(panel, a);
        var (bMin, bSize) = Placed(panel, b);
        Assert.Equal(new Vector2(10, 500 - 30 - 50), aMin);
        Assert.Equal(new Vector2(170, 50), aSize);
        Assert.Equal(new Vector2(10, 500 - 30 - 50 - 5 - 60), bMin);
        Assert.Equal(new Vector2(170, 60), bSize);
        Assert.Equal(new Vector2(33, 44), ignored.Rect.Size); // left alone
        // Neither the inactive nor the ignored child adds its height or a spacing, so the total is
        // 185.
        Assert.Equal(30 + 50 + 5 + 60 + 40, g.PreferredHeight);

        // Showing the hidden child puts it back in its place.
        hidden.SceneObject.SetActive(true);
        // Hidden stands between A and B in sibling order, so it takes y 345 and pushes B down from
        // 355 to 280.
        f.Ui.UpdateLayout();
        Assert.Equal(500 - 30 - 50 - 5 - 70, Placed(panel, hidden).min.Y);
        Assert.Equal(500 - 30 - 50 - 5 - 70 - 5 - 60, Placed(panel, b).min.Y);
    }

    [Fact]
    public void Horizontal_group_shares_extra_space_by_flexible_weight()
    {
        using var f = new UiFixture();
        var panel = Panel(f, 400, 100);
        var g = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        g.Spacing = 10;
        var a = Child(panel, "A", prefW: 100, flexW: 1);
        var b = Child(panel, "B", prefW: 50, flexW: 3);
        var c = Child(panel, "C", prefW: 30);
        f.Ui.UpdateLayout();
        // Extra = 400 - (100 + 50 + 30 + 20) = 200, shared 1:3.
        Assert.Equal(150, Placed(panel, a).size.X, 3);
        // A gets 100 + 50 = 150 and B gets 50 + 150 = 200. C has no weight and keeps 30, so it
        // starts at 150 + 10 + 200 + 10 = 370.
        Assert.Equal(200, Placed(panel, b).size.X, 3);
        Assert.Equal(30, Placed(panel, c).size.X, 3);
        Assert.Equal(370, Placed(panel, c).min.X, 3);
        // Force-expanded height fills the row.
        Assert.Equal(100, Placed(panel, a).size.Y, 3);
    }

    [Fact]
    public void Too_little_room_shrinks_from_preferred_towards_minimum()
    {
        using var f = new UiFixture();
        var panel = Panel(f, 150, 100);
        var g = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        var a = Child(panel, "A", prefW: 100);
        a.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 50;
        var b = Child(panel, "B", prefW: 100);
        b.SceneObject.GetComponent<LayoutElement>()!.MinWidth = 50;
        f.Ui.UpdateLayout();
        // The preferred widths need 200 and the minimums 100. A room of 150 lies halfway, so each
        // child ends halfway between 50 and 100.
        Assert.Equal(75, Placed(panel, a).size.X, 3);
        Assert.Equal(75, Placed(panel, b).min.X, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 60f)]
    [InlineData(TextAnchor.MiddleCenter, 75f, 30f)]
    [InlineData(TextAnchor.LowerRight, 150f, 0f)]
    public void Alignment_places_content_that_does_not_fill_the_group(TextAnchor align, float x, float y)
    {
        using var f = new UiFixture();
        var panel = Panel(f, 200, 100);
        var g = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = align;
        var a = Child(panel, "A", prefW: 50, prefH: 40);
        f.Ui.UpdateLayout();
        // A 50 × 40 child leaves 150 × 60 free in the panel. Upper left puts the free height below
        // it (y = 60), the centre halves both values, and lower right puts the free width before
        // it.
        Assert.Equal(new Vector2(x, y), Placed(panel, a).min);
    }

    [Fact]
    public void Nested_groups_and_a_size_fitter_grow_with_wrapped_text()
    {
        using var f = new UiFixture();
        var panel = Panel(f, 100, 10);
        var fitter = panel.SceneObject.AddComponent<ContentSizeFitter>();
        // Only the height is fitted, so the width stays at 100 and sets where the text wraps. The
        // starting height of 10 is replaced.
        fitter.VerticalFit = FitMode.PreferredSize;
        var g = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        var label = UiObjects.Create("Label", panel).SceneObject.AddComponent<Text>();
        label.FontSize = 10; // 5 px per char, 12 px lines with the null backend's metrics
        label.Value = "aaaa bbbb cccc dddd eeee"; // 24 chars = 120 px: wraps into two lines at 100
        f.Ui.UpdateLayout();
        // "aaaa bbbb cccc dddd" is 19 characters or 95 px and fits, so "eeee" goes to a second
        // line: 2 × 12 = 24. The height travels from the text through the group to the fitter.
        Assert.Equal(24f, panel.Rect.Height, 3);
        label.Value = "short";
        f.Ui.UpdateLayout();
        Assert.Equal(12f, panel.Rect.Height, 3);
    }
}
