/*
 * Checks how InputArea turns raw pointer calls into taps, swipes, drag deltas and pressed flags.
 * The tests call PointerDown, Drag and PointerUp directly with pixel positions and read the
 * lastFrame values before the next RunFrame, which clears them. Rig supplies a canvas with a scale
 * factor of 0.5, so distances in pixels double when expressed in canvas units. Swipe directions
 * are tested through a static method that needs no canvas.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Presentation;

public class InputAreaTests
{
    /// <summary>A 540 × 960 screen against the 1080 × 1920 reference: one pixel is two canvas units.</summary>
    static (EngineRuntime runtime, InputArea area) Rig()
    {
        var runtime = GameTestRuntime.Create();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var area = UiFactory.Panel(canvas.Transform, new Color(0f, 0f, 0f, 0f), name: "Area").SceneObject.AddComponent<InputArea>();
        // The scale factor is checked after a frame has run: 540 / 1080 = 0.5. The caller must
        // dispose the returned runtime.
        runtime.RunFrame();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        return (runtime, area);
    }

    /// <summary>
    /// 25 px / 0.5 is exactly 50 units and still a tap; 25.005 px is 50.01 units and a swipe.
    /// </summary>
    [Theory]
    [InlineData(25f, InputAreaGesture.Tap)]
    [InlineData(0f, InputAreaGesture.Tap)]
    [InlineData(25.005f, InputAreaGesture.SwipeRight)]
    public void A_release_within_50_canvas_units_is_a_tap_and_beyond_it_a_swipe(float pixels, InputAreaGesture expected)
    {
        var (runtime, area) = Rig();
        using (runtime)
        {
            var start = new Vector2(100f, 100f);
            var end = start + new Vector2(pixels, 0f);
            area.PointerDown(0, start);
            area.Drag(0, end, end - start);
            // Read before PointerUp, since the release can set the gesture too.
            var duringDrag = area.lastFrameGesture;
            area.PointerUp(0, end);
            Assert.Equal(expected, area.lastFrameGesture);
            // A swipe is recognised while dragging, and no tap follows it.
            Assert.Equal(expected == InputAreaGesture.Tap ? InputAreaGesture.None : expected, duringDrag);
        }
    }

    /// <summary>
    /// With x = 1.01 the move is 80.8 across against 80 up, just enough to count as horizontal;
    /// equal lengths go to vertical.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, InputAreaGesture.SwipeUp)]
    [InlineData(-1f, -1f, InputAreaGesture.SwipeDown)]
    [InlineData(1f, -1f, InputAreaGesture.SwipeDown)]
    [InlineData(1.01f, 1f, InputAreaGesture.SwipeRight)]
    [InlineData(-1.01f, 1f, InputAreaGesture.SwipeLeft)]
    [InlineData(0f, 1f, InputAreaGesture.SwipeUp)]
    public void Swipe_directions_with_y_up_and_ties_counted_vertical(float x, float y, InputAreaGesture expected)
    {
        Assert.Equal(expected, InputArea.SwipeDirection(new Vector2(10f, 10f), new Vector2(10f + x * 80f, 10f + y * 80f)));
    }

    [Fact]
    public void The_drag_is_the_latest_delta_in_canvas_units_and_everything_resets_after_the_frame()
    {
        var (runtime, area) = Rig();
        using (runtime)
        {
            area.PointerDown(3, new Vector2(10f, 10f));
            area.Drag(3, new Vector2(12f, 10f), new Vector2(2f, 0f));
            area.Drag(3, new Vector2(15f, 11f), new Vector2(3f, 1f));
            // The last delta (3, 1) / 0.5 gives (6, 2); summing both drags would give (10, 2).
            Assert.Equal(new Vector2(6f, 2f), area.lastFrameDelta);
            Assert.True(area.lastFrameIsPressed);
            Assert.True(area.isPressed);

            runtime.RunFrame();
            Assert.Equal(Vector2.Zero, area.lastFrameDelta);
            Assert.False(area.lastFrameIsPressed);
            Assert.Equal(InputAreaGesture.None, area.lastFrameGesture);
            // Unlike the lastFrame values, isPressed is a held state that lasts until the pointer
            // goes up or Cancel is called.
            Assert.True(area.isPressed);

            area.Cancel();
            Assert.False(area.isPressed);
        }
    }

    [Fact]
    public void Pointers_are_tracked_apart()
    {
        var (runtime, area) = Rig();
        using (runtime)
        {
            area.PointerDown(1, new Vector2(0f, 0f));
            // Pointer 2 starts 300 px, or 600 units, from where it is released, far beyond the tap
            // limit.
            area.PointerDown(2, new Vector2(300f, 0f));
            // Pointer 2 going up where pointer 1 went down is a long way from its own start.
            area.PointerUp(2, new Vector2(0f, 0f));
            Assert.Equal(InputAreaGesture.None, area.lastFrameGesture);
            area.PointerUp(1, new Vector2(0f, 0f));
            Assert.Equal(InputAreaGesture.Tap, area.lastFrameGesture);
        }
    }

    [Fact]
    public void Without_a_canvas_the_error_is_logged_once_when_it_starts()
    {
        using var runtime = GameTestRuntime.Create();
        new SceneObject("Loose").AddComponent<InputArea>();
        // Several frames are run so that an error repeated per frame would make Assert.Single
        // fail.
        runtime.RunFrames(3);
        Assert.Single(GameTestRuntime.Messages(LogLevel.Error), m => m == "The Joystick is not placed inside a canvas");
    }
}
