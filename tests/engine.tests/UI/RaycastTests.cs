/*
 * Checks which graphic lies on top at a point, and what hides a graphic from hits: canvas order,
 * groups, masks, shapes and inactive objects. Most tests build overlapping boxes and ask TopAt for
 * the name of the front hit. They then change one property and ask again at a point chosen so that
 * the answer must change or hold.
 */
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Layout and collection run first so that the raycast sees changes made since the last call.
    /// Hits are ordered front to back, and no hit gives null.
    /// </summary>
    static string? TopAt(UiFixture f, float x, float y)
    {
        f.Ui.UpdateLayout();
        f.Ui.Collect();
        var hits = f.Ui.RaycastAll(new(x, y));
        return hits.Count > 0 ? hits[0].SceneObject!.Name : null;
    }

    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        using var f = new UiFixture();
        var a = f.Box("A", 0, 0, 200, 200);
        f.Box("B", 100, 100, 200, 200);
        f.Box("AChild", 10, 10, 50, 50, a.Transform);
        Assert.Equal("B", TopAt(f, 150, 150));
        Assert.Equal("A", TopAt(f, 90, 90));
        Assert.Equal("AChild", TopAt(f, 20, 20));
        Assert.Null(TopAt(f, 400, 400));
        // Calls RaycastAll directly and relies on the graphics that the last TopAt collected.
        var order = f.Ui.RaycastAll(new(150, 150)).Select(h => h.SceneObject!.Name);
        Assert.Equal(["B", "A"], order);
    }

    [Fact]
    public void Higher_sorting_order_wins_over_hierarchy()
    {
        using var f = new UiFixture();
        var top = UiFactory.CreateCanvas("Top", sortingOrder: 5);
        // Keeps one unit equal to one pixel, so both boxes cover the same area and just the
        // sorting order decides.
        top.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        f.Box("OnTop", 0, 0, 100, 100, top.Transform);
        f.Box("Below", 0, 0, 100, 100);
        Assert.Equal("OnTop", TopAt(f, 50, 50));
        top.SortingOrder = -1;
        Assert.Equal("Below", TopAt(f, 50, 50));
    }

    [Fact]
    public void Groups_that_do_not_block_raycasts_and_non_targets_let_hits_through()
    {
        using var f = new UiFixture();
        f.Box("Below", 0, 0, 100, 100);
        var over = f.Box("Over", 0, 0, 100, 100);
        var group = over.SceneObject.AddComponent<CanvasGroup>();
        f.Box("OverChild", 0, 0, 50, 50, over.Transform);
        Assert.Equal("OverChild", TopAt(f, 25, 25));
        group.BlocksRaycasts = false;
        Assert.Equal("Below", TopAt(f, 25, 25));
        group.BlocksRaycasts = true;
        over.RaycastTarget = false;
        // (75, 75) lies outside OverChild, which ends at 50 and is still a target itself.
        Assert.Equal("Below", TopAt(f, 75, 75));
        over.SceneObject.SetActive(false);
        Assert.Equal("Below", TopAt(f, 25, 25));
    }

    [Fact]
    public void A_group_that_ignores_parent_groups_blocks_again()
    {
        using var f = new UiFixture();
        var outer = f.Box("Outer", 0, 0, 100, 100);
        outer.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var inner = f.Box("Inner", 0, 0, 50, 50, outer.Transform);
        Assert.Null(TopAt(f, 25, 25));
        // The inner group blocks by default, and ignoring its parents stops the outer group's
        // false from reaching it.
        inner.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Assert.Equal("Inner", TopAt(f, 25, 25));
    }

    [Fact]
    public void Masks_clip_hits_and_shapes_follow_their_outline()
    {
        using var f = new UiFixture();
        var mask = f.Box("Mask", 0, 0, 100, 100);
        mask.RaycastTarget = false;
        mask.SceneObject.AddComponent<RectMask>();
        f.Box("Wide", 0, 0, 300, 50, mask.Transform);
        Assert.Equal("Wide", TopAt(f, 80, 25));
        // Wide reaches x = 300, but its parent's mask ends at 100. The mask clips although its own
        // graphic is no raycast target.
        Assert.Null(TopAt(f, 200, 25));

        var circle = f.Box("Circle", 200, 200, 100, 100);
        circle.Shape = ImageShape.Circle;
        Assert.Equal("Circle", TopAt(f, 250, 250));
        // The point is inside the circle's bounding box but about 64 px from the centre at (250,
        // 250), beyond the radius of 50.
        Assert.Null(TopAt(f, 205, 205));
    }

    [Fact]
    public void Interactable_false_on_a_group_disables_widgets_beneath()
    {
        using var f = new UiFixture();
        var panel = f.Box("Panel", 0, 0, 300, 300);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var b = UiFactory.Button(panel.Transform, "Go");
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        var rt = (RectTransform)b.Transform;
        // A zero offset puts the button in the middle of the 300 × 300 panel, where the clicks at
        // (150, 150) land.
        rt.AnchoredPosition = new(0, 0);
        f.Runtime.RunFrame();
        Assert.Equal("Button", TopAt(f, 150, 150));
        f.Click(150, 150);
        Assert.Equal(1, clicks);
        group.Interactable = false;
        f.Click(150, 150);
        // The count stays at 1, so the second click did not reach the listener.
        Assert.Equal(1, clicks);
        Assert.False(b.IsInteractable());
    }
}
