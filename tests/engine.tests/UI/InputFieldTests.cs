/*
 * Tests text editing in an input field through the backend's keyboard, clipboard and pointer.
 * Focused builds a field and clicks it, since typing reaches a field only while it has focus.
 * Input set on the backend takes effect when a frame runs, so each step is followed by RunFrame or
 * goes through Tap.
 */
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Returns a live fixture that the caller must dispose. A limit of 0 means no limit. The frame
    /// before the click gives the new field its place at (270, 480), and the assert stops a test
    /// early if the click missed.
    /// </summary>
    static (UiFixture f, InputField field, List<string> changes) Focused(int limit = 0)
    {
        var f = new UiFixture();
        var field = UiFactory.InputField(f.Canvas.Transform, "Name");
        field.CharacterLimit = limit;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        f.Runtime.RunFrame();
        f.Click(270, 480);
        Assert.True(field.IsFocused);
        return (f, field, changes);
    }

    /// <summary>
    /// Press and release get a frame each, so that the field sees a separate key press on every
    /// call.
    /// </summary>
    static void Tap(UiFixture f, Key key)
    {
        f.Backend.PressKey(key);
        f.Runtime.RunFrame();
        f.Backend.ReleaseKey(key);
        f.Runtime.RunFrame();
    }

    [Fact]
    public void Typing_backspace_and_caret_moves_edit_at_the_caret()
    {
        var (f, field, changes) = Focused();
        using var _ = f;
        f.Backend.TypeText("helo");
        f.Runtime.RunFrame();
        Tap(f, Key.Left);
        f.Backend.TypeText("l");
        f.Runtime.RunFrame();
        Assert.Equal("hello", field.Text);
        Tap(f, Key.End);
        Tap(f, Key.Backspace);
        Tap(f, Key.Home);
        Tap(f, Key.Delete);
        Assert.Equal("ell", field.Text);
        // Text typed within one frame raises one change, and moving the caret raises none. The
        // steps are "helo", an l inserted before the o, the o removed at the end, and the h
        // removed at the start.
        Assert.Equal(["helo", "hello", "hell", "ell"], changes);
        Assert.False(field.Placeholder!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Character_limit_cuts_typing_and_paste()
    {
        var (f, field, _) = Focused(limit: 5);
        using var __ = f;
        f.Backend.TypeText("abc");
        f.Runtime.RunFrame();
        f.Backend.Clipboard = "xyz\nmore";
        f.Backend.PressKey(Key.LeftControl);
        f.Backend.PressKey(Key.V);
        f.Backend.TypeText("v"); // some backends also report the letter; it must not be typed
        f.Runtime.RunFrame();
        f.Backend.ReleaseAllKeys();
        // "abc" leaves room for two of the five characters, so the paste adds just "xy". A typed v
        // would have used up one of those places.
        Assert.Equal("abcxy", field.Text);
        f.Backend.TypeText("q");
        f.Runtime.RunFrame();
        Assert.Equal("abcxy", field.Text);
        // Lowering the limit also cuts text that is already there.
        field.CharacterLimit = 2;
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_tapping_elsewhere_ends_it_too()
    {
        var (f, field, _) = Focused();
        using var __ = f;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        f.Backend.TypeText("Ann");
        f.Runtime.RunFrame();
        Tap(f, Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["Ann"], submitted);
        Assert.Equal(["Ann"], ended);

        f.Click(270, 480);
        Assert.True(field.IsFocused);
        f.Click(10, 10);
        Assert.False(field.IsFocused);
        Assert.Equal(["Ann", "Ann"], ended);
        // Keys typed after focus left go nowhere.
        f.Backend.TypeText("zzz");
        f.Runtime.RunFrame();
        Assert.Equal("Ann", field.Text);
    }

    [Fact]
    public void Held_backspace_repeats()
    {
        var (f, field, _) = Focused();
        using var __ = f;
        field.Text = "abcdefghij";
        field.CaretPosition = 10;
        f.Backend.PressKey(Key.Backspace);
        f.Runtime.RunFrames(40); // 0.67 s: one, then a pause, then repeats every 0.05 s
        f.Backend.ReleaseKey(Key.Backspace);
        f.Runtime.RunFrame();
        // Four to seven deletions are accepted, which leaves slack for the exact frame of a
        // repeat. A single deletion would leave 9 characters, and one per frame would leave none.
        Assert.InRange(field.Text.Length, 3, 6);
    }
}
