/*
 * Checks sliders, toggles, buttons and drop-downs by driving them as a user would. Most tests make
 * a widget with UiFactory, run a frame, send pointer input through the fixture and compare the
 * recorded callbacks with the widget's state. Clicks at (270, 480) hit the centre of the 540 × 960
 * screen, where the factory's widgets are found when they are not moved. Recording into lists also
 * catches callbacks that come too often.
 */
using System.Numerics;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(0.5f, 0f, 1f, false, 0.5f)]
    [InlineData(-3f, 0f, 1f, false, 0f)]
    [InlineData(7f, 0f, 1f, false, 1f)]
    [InlineData(2.4f, 0f, 10f, true, 2f)]
    [InlineData(2.5f, 0f, 10f, true, 3f)]
    [InlineData(9.8f, 0f, 9.5f, true, 9f)]   // rounding never leaves the range
    [InlineData(3f, 5f, 1f, false, 3f)]      // limits in either order
    [InlineData(float.NaN, 2f, 4f, false, 2f)]
    public void Slider_values_are_clamped_and_rounded(float input, float min, float max, bool whole, float expected)
    {
        // Halves round up here, so 2.5 gives 3. 9.8 would round to 10, which is above the limit of
        // 9.5, so the result is 9. NaN falls back to the lower limit.
        Assert.Equal(expected, Slider.ClampValue(input, min, max, whole));
    }

    [Fact]
    public void Slider_notifies_changes_only_and_not_for_set_without_notify()
    {
        using var f = new UiFixture();
        var s = UiFactory.Slider(f.Canvas.Transform, 0, 10, 0, wholeNumbers: true);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.Value = 3.2f;
        s.Value = 3.4f; // rounds to the same 3
        s.SetValueWithoutNotify(8);
        s.Value = 20;
        // The silent 8 is missing from the list, and 20 is reported as 10, the value after
        // clamping.
        Assert.Equal([3f, 10f], seen);
        Assert.Equal(1f, s.NormalizedValue);
    }

    [Fact]
    public void Slider_follows_press_and_drag_along_its_track()
    {
        using var f = new UiFixture();
        var s = UiFactory.Slider(f.Canvas.Transform, 0, 100, 0, wholeNumbers: true);
        var rt = (RectTransform)s.Transform;
        rt.SizeDelta = new Vector2(400, 80);
        f.Runtime.RunFrame();
        // The handle moves inside its parent, so that rectangle is what maps pointer positions to
        // values. Measuring it keeps the test free of the factory's padding.
        var track = s.HandleRect!.ParentRect!;
        Span<Vector3> c = stackalloc Vector3[4];
        track.GetWorldCorners(c);
        // Corners 0, 1 and 3 are lower-left, upper-left and lower-right. The canvas has one pixel
        // per unit, so they can be passed to the pointer helpers as they are.
        float left = c[0].X, width = c[3].X - c[0].X, y = (c[0].Y + c[1].Y) / 2;
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);

        f.Down(left + width * 0.25f, y);
        // The press alone already moves the value, before any drag: a quarter of 0 to 100 is 25.
        Assert.Equal(25, s.Value);
        f.Move(left + width * 0.6f, y);
        f.Move(left + width * 2f, y); // past the end clamps
        f.Up(left + width * 2f, y);
        // The release happens where the last move ended, so it adds no fourth entry.
        Assert.Equal([25f, 60f, 100f], values);
        // The handle sits at the value.
        Assert.Equal(1f, s.HandleRect.AnchorMin.X);
    }

    [Fact]
    public void Toggle_click_flips_and_shows_the_check_mark()
    {
        using var f = new UiFixture();
        var t = UiFactory.Toggle(f.Canvas.Transform, "Sound");
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        f.Runtime.RunFrame();
        Assert.False(t.Graphic!.SceneObject.ActiveSelf);
        f.Click(270, 480);
        Assert.True(t.IsOn);
        Assert.True(t.Graphic.SceneObject.ActiveSelf);
        t.SetIsOnWithoutNotify(false);
        // The click is reported, while the silent reset that follows is not.
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Button_does_not_click_while_disabled_and_tints_disabled()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var b = UiFactory.Button(f.Canvas.Transform, "Go", () => clicks++);
        f.Runtime.RunFrame();
        f.Click(270, 480);
        b.Interactable = false;
        f.Click(270, 480);
        // The first click shows that the position hits the button, so the second one was ignored
        // because of Interactable.
        Assert.Equal(1, clicks);
        f.Runtime.RunFrames(20); // the tint fades over a few frames
        Assert.Equal(ColorBlock.Default.Disabled, b.TargetGraphic!.Tint);
    }

    [Fact]
    public void A_cancelled_press_leaves_the_button_released_without_a_click()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var b = UiFactory.Button(f.Canvas.Transform, "Go", () => clicks++);
        f.Runtime.RunFrame();
        f.Down(270, 480);
        Assert.True(b.IsPointerDown);
        // Handed straight to the event system while the button is held. The release that follows
        // must find no press left to turn into a click.
        f.Ui.Events.Process(new PointerSample(UiFixture.Px(270, 480), true, false, UiFixture.H, 160));
        f.Up(270, 480);
        Assert.False(b.IsPointerDown);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Dropdown_opens_on_top_and_a_pick_sets_the_value()
    {
        using var f = new UiFixture();
        var dd = UiFactory.Dropdown(f.Canvas.Transform, ["One", "Two", "Three"]);
        var cover = f.Box("Cover", 0, 0, 540, 400); // drawn after the drop-down, where the list opens
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);
        f.Runtime.RunFrame();
        f.Click(270, 480);
        Assert.True(dd.IsExpanded);
        // Runs a frame with the list open so that its texts are in the frame read next.
        f.Runtime.RunFrame();
        var texts = f.Frame.UiCommands.Where(c => c.Kind == UiCommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Three", texts);

        // The third item lies under the cover, but the list is on top.
        var item = f.Runtime.Find("Item 2")!.Transform as RectTransform;
        Span<Vector3> c = stackalloc Vector3[4];
        item!.GetWorldCorners(c);
        // The midpoint of two opposite corners is the item's centre. If the cover took this click,
        // nothing would be picked.
        f.Click((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        // The value is a zero-based index, so the third option reports 2.
        Assert.Equal([2], picked);
        Assert.Equal("Three", dd.CaptionText!.Value);
        f.Runtime.RunFrame();
        Assert.False(dd.IsExpanded);
        // Closing removes the list's objects from the scene, not just from view.
        Assert.Null(f.Runtime.Find("Item 2"));
        _ = cover;
    }

    [Fact]
    public void Dropdown_closes_when_tapped_outside_without_changing()
    {
        using var f = new UiFixture();
        var dd = UiFactory.Dropdown(f.Canvas.Transform, ["One", "Two"]);
        f.Runtime.RunFrame();
        f.Click(270, 480);
        // A point near the upper-left corner of the screen, away from both the drop-down and its
        // list.
        f.Click(20, 940);
        f.Runtime.RunFrame();
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, dd.Value);
    }
}
