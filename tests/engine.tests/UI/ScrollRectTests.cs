/*
 * Checks scrolling by drag, by wheel and by setting the normalized position, and that a drag does
 * not count as a click on an item. Build makes the shared scene and runs a frame, and the tests
 * then send pointer input through the fixture and read the content's anchored position. That
 * position runs from 0 at the top to 1000 - 300 = 700 at the bottom, while the normalized position
 * runs from 1 down to 0.
 */
using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 300 tall viewport at the bottom of the screen over 1000 units of content pinned to its top.</summary>
    static (ScrollRect scroll, RectTransform content, ClickRecorder clicks) Build(UiFixture f)
    {
        var view = f.Box("View", 0, 0, 400, 300);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // Keeps the content from coasting after release, so the positions checked come from the
        // drags alone.
        scroll.DecelerationRate = 0;
        var content = UiObjects.Create("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // With anchors and pivot on the upper edge, AnchoredPosition.Y is the distance scrolled
        // from the top.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        scroll.Content = content;
        // The item fills the top 100 units of the content, so before any scrolling it is at y 200
        // to 300 on screen.
        var item = f.Box("Item", 0, 900, 400, 100, content);
        var clicks = item.SceneObject.AddComponent<ClickRecorder>();
        f.Runtime.RunFrame();
        return (scroll, content, clicks);
    }

    [Fact]
    public void Dragging_moves_the_content_and_stops_at_its_ends()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = Build(f);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        float threshold = f.Ui.Events.ThresholdPixels(f.Backend.Screen.Dpi);
        f.Drag(200, 100, 200, 100 + threshold + 200, steps: 4);
        // The first step already passes the threshold, so every step scrolls.
        Assert.Equal(threshold + 200f, content.AnchoredPosition.Y, 2);
        // Three drags of 240 are more than enough to pass the end, so the content must stop at
        // 700.
        f.Drag(200, 50, 200, 290, steps: 6);
        f.Drag(200, 50, 200, 290, steps: 6);
        f.Drag(200, 50, 200, 290, steps: 6);
        Assert.Equal(700f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        f.Drag(200, 290, 200, 10, steps: 6);
        f.Drag(200, 290, 200, 10, steps: 6);
        f.Drag(200, 290, 200, 10, steps: 6);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_tap_on_an_item_clicks_but_a_drag_from_it_scrolls()
    {
        using var f = new UiFixture();
        var (_, content, clicks) = Build(f);
        f.Click(200, 250);
        Assert.Single(clicks.Log);
        f.Drag(200, 250, 200, 150, steps: 2);
        Assert.Single(clicks.Log);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2); // already at the top: dragging down does nothing
        f.Drag(200, 150, 200, 250, steps: 2);
        Assert.Single(clicks.Log);
        Assert.True(content.AnchoredPosition.Y > 0);
    }

    [Fact]
    public void Wheel_scrolls_and_normalized_position_can_be_set()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = Build(f);
        f.Backend.MovePointer(UiFixture.Px(200, 150));
        f.Backend.Scroll(-1); // wheel down
        f.Runtime.RunFrame();
        Assert.Equal(scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        // Halfway along the range of 700 is 350.
        Assert.Equal(350f, content.AnchoredPosition.Y, 2);
    }
}
