/*
 * Feeds keys, pointer moves and text into the test backend and checks what input reports after
 * each frame. Backend calls made between two RunFrame calls show up together in the next frame, so
 * each test alternates the two. State that marks a change, such as key down, typed text and the
 * event list, must be gone one frame later, while held state lasts until release.
 */
using System.Numerics;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Key_down_and_up_are_true_only_in_the_frame_of_the_change()
    {
        var rt = TestRuntime.Create(out var backend);
        var seen = new List<(bool down, bool held, bool up)>();
        // Samples during Update, as game code would, and adds one tuple per frame: idle, pressed,
        // held, released, idle.
        new SceneObject("k").AddComponent<ActionComponent>().OnUpdate =
            () => seen.Add((Input.GetKeyDown(Key.R), Input.GetKey(Key.R), Input.GetKeyUp(Key.R)));
        rt.RunFrame();
        backend.PressKey(Key.R);
        rt.RunFrame();
        rt.RunFrame();
        backend.ReleaseKey(Key.R);
        rt.RunFrame();
        rt.RunFrame();
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void The_pointer_reports_its_phases_position_and_delta()
    {
        var rt = TestRuntime.Create(out var backend);
        var input = rt.Input;
        backend.MovePointer(new Vector2(100, 200));
        rt.RunFrame();
        Assert.Equal(Vector2.Zero, input.PointerDelta); // first sighting has no movement
        backend.PointerDown(new Vector2(110, 190));
        rt.RunFrame();
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        // From (100, 200) to (110, 190), with y still growing down the screen.
        Assert.Equal(new Vector2(10, -10), input.PointerDelta);
        // Only this property flips y: 960 - 190 = 770.
        Assert.Equal(new Vector2(110, 960 - 190), input.PointerPositionYUp);
        rt.RunFrame();
        Assert.False(input.PointerDown);
        Assert.True(input.PointerHeld);
        backend.PointerUp();
        rt.RunFrame();
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Typed_text_lasts_one_frame()
    {
        var rt = TestRuntime.Create(out var backend);
        // The accented letter checks that text beyond ASCII comes through whole.
        backend.TypeText("hé!");
        rt.RunFrame();
        Assert.Equal("hé!", rt.Input.TypedText);
        rt.RunFrame();
        Assert.Equal("", rt.Input.TypedText);
    }

    [Fact]
    public void A_frame_keeps_its_key_presses_and_characters_in_order_and_a_quick_tap_still_reads_as_down()
    {
        var rt = TestRuntime.Create(out var backend);
        // The emoji is two UTF-16 units in the string but must arrive as one character event,
        // 0x1F600.
        backend.TypeText("a\U0001F600");
        backend.TapKey(Key.Backspace);
        // Pressed and not released, so the V tap that follows carries the control flag. The
        // control key's own press carries it too.
        backend.PressKey(Key.LeftControl);
        backend.TapKey(Key.V);
        rt.RunFrame();
        Assert.Equal(
            [InputEvent.Character('a'), InputEvent.Character(0x1F600), InputEvent.Press(Key.Backspace),
             InputEvent.Press(Key.LeftControl, control: true), InputEvent.Press(Key.V, control: true)],
            rt.Input.Events);
        // The tap was pressed and released before the frame, so it reads as down without being
        // held.
        Assert.True(rt.Input.GetKeyDown(Key.Backspace));
        Assert.False(rt.Input.GetKey(Key.Backspace));
        rt.RunFrame();
        Assert.Empty(rt.Input.Events);
        Assert.False(rt.Input.GetKeyDown(Key.Backspace));
    }

    [Fact]
    public void Named_axes_read_the_pointer_and_keys_and_can_be_replaced()
    {
        var rt = TestRuntime.Create(out var backend);
        // A first pointer position gives no delta, so this frame sets the starting point for the
        // move below.
        backend.MovePointer(new Vector2(0, 0));
        rt.RunFrame();
        backend.MovePointer(new Vector2(20, 10));
        backend.PressKey(Key.A);
        backend.PressKey(Key.Up);
        rt.RunFrame();
        // The move of (20, 10) is scaled by 0.1, and y changes sign: 2 and -1.
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4); // moving down the screen is negative
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        // An unknown name reads as zero and does not throw.
        Assert.Equal(0f, Input.GetAxis("No such axis"));

        // While set, the provider answers in place of the built-in axes.
        Input.AxisProvider = name => name == "Mouse X" ? 7f : 0f;
        Assert.Equal(7f, Input.GetAxis("Mouse X"));
        Input.AxisProvider = null;
        // No frame has run since the move, so the built-in axis still gives the same 2.
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 4);
    }
}
