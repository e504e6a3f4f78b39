/*
 * Drives the UI event system with simulated pointer input and compares the resulting callbacks
 * with an expected order. Tests place boxes by lower-left corner and size in y-up pixels, attach a
 * recorder, then press, move and release through the fixture. One test feeds samples straight into
 * Process to control whether the pointer is inside the window.
 */
using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void Press_and_release_in_place_is_down_up_click()
    {
        using var f = new UiFixture();
        var rec = f.Box("A", 100, 100, 200, 100).SceneObject.AddComponent<EventRecorder>();
        f.Click(150, 150);
        Assert.Equal(["A:down", "A:up", "A:click"], rec.Log);
    }

    [Fact]
    public void Release_elsewhere_gives_up_without_click()
    {
        using var f = new UiFixture();
        var rec = f.Box("A", 100, 100, 200, 100).SceneObject.AddComponent<EventRecorder>();
        f.Down(150, 150);
        // The box spans 100 to 300 by 100 to 200, so this release is outside it. The pressed
        // object still gets its up, but a click needs the release over it as well.
        f.Up(400, 600);
        Assert.Equal(["A:down", "A:up"], rec.Log);
    }

    [Fact]
    public void Drag_begins_only_past_the_threshold_and_reports_pixel_deltas_with_y_up()
    {
        using var f = new UiFixture();
        var rec = f.Box("A", 0, 0, 540, 960).SceneObject.AddComponent<EventRecorder>();
        float threshold = f.Ui.Events.ThresholdPixels(f.Backend.Screen.Dpi);
        Assert.True(threshold > 10f, "the null backend's 160 dpi scales the 10 px default up");
        f.Down(100, 100);
        f.Move(100 + threshold - 1, 100);
        Assert.DoesNotContain("A:begin", rec.Log);
        // This move both begins the drag and reports it. The delta counts from the previous
        // sample, (threshold + 1) - (threshold - 1) = 2, not from the press point.
        f.Move(100 + threshold + 1, 100);
        f.Move(100 + threshold + 1, 130);
        f.Up(100 + threshold + 1, 130);
        // The click survives the drag because the same object took both the press and the drag,
        // and the end comes after up and click.
        Assert.Equal(["A:down", "A:begin", "A:drag 2,0", "A:drag 0,30", "A:up", "A:click", "A:end"], rec.Log);
    }

    [Fact]
    public void Dragging_a_parent_turns_the_press_on_a_child_into_no_click()
    {
        using var f = new UiFixture();
        var list = f.Box("List", 0, 0, 540, 960);
        var listRec = list.SceneObject.AddComponent<EventRecorder>();
        var button = f.Box("Button", 100, 100, 200, 100, list.Transform);
        var clicks = button.SceneObject.AddComponent<ClickRecorder>();
        // Button has no drag handler, so the drag goes to List while the press belongs to Button;
        // that split is what drops the click.
        f.Drag(150, 150, 150, 300);
        Assert.Empty(clicks.Log);
        Assert.Contains("List:begin", listRec.Log);
        Assert.Equal("List:end", listRec.Log[^1]);
    }

    [Fact]
    public void Handlers_are_found_up_the_parents()
    {
        using var f = new UiFixture();
        var parent = f.Box("Parent", 0, 0, 300, 300);
        var clicks = parent.SceneObject.AddComponent<ClickRecorder>();
        f.Box("Child", 10, 10, 50, 50, parent.Transform);
        f.Click(20, 20);
        Assert.Equal(["Parent:click"], clicks.Log);
    }

    [Fact]
    public void Leaving_the_window_during_a_drag_cancels_it()
    {
        using var f = new UiFixture();
        var rec = f.Box("A", 0, 0, 540, 960).SceneObject.AddComponent<EventRecorder>();
        f.Runtime.RunFrame();
        var ev = f.Ui.Events;
        var sample = (float x, float y, bool held, bool inside) => new PointerSample(UiFixture.Px(x, y), held, inside, UiFixture.H, 96);
        ev.Process(sample(100, 100, true, true));
        ev.Process(sample(150, 100, true, true));
        // Still held but outside the window: this sample alone ends the drag, with cancel before
        // end. The later release back inside must add nothing to the log.
        ev.Process(sample(150, 100, true, false));
        ev.Process(sample(150, 100, false, true));
        Assert.Equal(["A:down", "A:begin", "A:drag 50,0", "A:cancel", "A:end cancelled"], rec.Log);
        Assert.False(ev.Data.Dragging);
    }

    [Fact]
    public void Pointer_over_ui_follows_blocking_graphics()
    {
        using var f = new UiFixture();
        // No handler is attached, since a graphic that can be hit is enough to count as UI.
        f.Box("A", 0, 0, 100, 100);
        f.Move(50, 50);
        Assert.True(UiSystem.IsPointerOverUi(f.Runtime));
        f.Move(300, 300);
        Assert.False(UiSystem.IsPointerOverUi(f.Runtime));
    }

    [Fact]
    public void Event_positions_are_y_up_and_screen_position_is_the_backends()
    {
        using var f = new UiFixture();
        var box = f.Box("A", 0, 0, 540, 960);
        PointerEventData? seen = null;
        box.SceneObject.AddComponent<ClickRecorder>();
        f.Down(30, 40);
        seen = f.Ui.Events.Data;
        Assert.Equal(new Vector2(30, 40), seen.Position);
        // The two positions differ in the direction of y: 960 - 40 = 920.
        Assert.Equal(new Vector2(30, 920), seen.ScreenPosition);
        Assert.Equal(box, seen.PointerPressRaycast.Graphic);
        f.Up(30, 40);
    }
}
