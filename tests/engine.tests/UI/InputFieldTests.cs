/*
 * Checks how an input field edits text, selects, uses the clipboard, submits and loses focus.
 * Tests start from Focused, which builds a field on a UiFixture and clicks it, then queue keys and
 * characters on the fixture's backend. That input reaches the field only when a frame runs, and
 * input queued between two frames is applied in the order it came. Results are read from the field
 * itself, its events and the backend's clipboard.
 */
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The caller disposes the fixture. A frame runs before the click so that the new field is
    /// there to be hit, and a limit of 0 means no limit.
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
    /// One frame with the key down and one with it up, so the next tap counts as a new press.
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
        // Moves the caret from the end to between l and o, so the typed l makes "hello".
        Tap(f, Key.Left);
        f.Backend.TypeText("l");
        f.Runtime.RunFrame();
        Assert.Equal("hello", field.Text);
        Tap(f, Key.End);
        Tap(f, Key.Backspace);
        Tap(f, Key.Home);
        Tap(f, Key.Delete);
        Assert.Equal("ell", field.Text);
        // Each edit reports the whole text once, and caret moves report nothing: End and Backspace
        // give "hell", then Home and Delete give "ell".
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
        // "abc" leaves room for two characters, so only "xy" of this goes in.
        f.Backend.Clipboard.Text = "xyz\nmore";
        f.Backend.PressKey(Key.LeftControl);
        f.Backend.PressKey(Key.V);
        f.Backend.TypeText("v"); // some backends also report the letter; it must not be typed
        f.Runtime.RunFrame();
        f.Backend.ReleaseAllKeys();
        Assert.Equal("abcxy", field.Text);
        f.Backend.TypeText("q");
        f.Runtime.RunFrame();
        Assert.Equal("abcxy", field.Text);
        // Lowering the limit also cuts the text already in the field.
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
        // Enter raises both events; the later tap elsewhere raises OnEndEdit again, with the text
        // unchanged.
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
        // 4 to 7 letters are gone: more than a single press removes, while one for each of the 40
        // frames would have emptied the field. The range leaves room for when exactly the repeats
        // fall.
        Assert.InRange(field.Text.Length, 3, 6);
    }

    [Fact]
    public void Keys_and_characters_of_one_frame_apply_in_the_order_they_were_typed()
    {
        var (f, field, changes) = Focused();
        using var _ = f;
        // All between two frames: a fast typist, or a slow frame.
        f.Backend.TypeText("abx");
        f.Backend.TapKey(Key.Backspace);
        f.Backend.TypeText("d");
        f.Backend.TapKey(Key.Home);
        f.Backend.TypeText("<");
        f.Backend.TapKey(Key.End);
        f.Backend.TypeText(">");
        f.Runtime.RunFrame();
        Assert.Equal("<abd>", field.Text);
        // A run of characters between two keys makes one change, not one per character, and Home
        // and End make none.
        Assert.Equal(["abx", "ab", "abd", "<abd", "<abd>"], changes);

        f.Backend.TypeText("ok");
        f.Backend.TapKey(Key.Enter);
        f.Backend.TypeText("zz"); // after Enter the field has let go
        f.Runtime.RunFrame();
        Assert.Equal("<abd>ok", field.Text);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Ctrl goes down before the key and is released only after the frame, so it still counts as
    /// held when the key is handled.
    /// </summary>
    static void Chord(UiFixture f, Key key)
    {
        f.Backend.PressKey(Key.LeftControl);
        f.Backend.TapKey(key);
        f.Runtime.RunFrame();
        f.Backend.ReleaseKey(Key.LeftControl);
    }

    /// <summary>
    /// With nothing selected, a paste goes in at the caret, here the end of "hello"; after Ctrl+A,
    /// typing, pasting or Backspace replaces the whole text.
    /// </summary>
    [Theory]
    // keys pressed with Ctrl (or typed text), then: text, clipboard
    [InlineData("A,C", "hello", "hello")]
    [InlineData("A,X", "", "hello")]
    [InlineData("A,type:yo", "yo", "old")]
    [InlineData("A,V", "old", "old")]
    [InlineData("V", "helloold", "old")]
    [InlineData("C", "hello", "old")] // nothing selected: nothing copied
    [InlineData("X", "hello", "old")]
    [InlineData("A,back", "", "old")]
    public void Clipboard_shortcuts_select_copy_cut_and_paste(string steps, string text, string clipboard)
    {
        var (f, field, _) = Focused();
        using var __ = f;
        f.Backend.TypeText("hello");
        f.Runtime.RunFrame();
        // A known value, so a shortcut that copies nothing can be told from one that copies
        // "hello".
        f.Backend.Clipboard.Text = "old";
        foreach (var step in steps.Split(','))
        {
            if (step.StartsWith("type:")) { f.Backend.TypeText(step[5..]); f.Runtime.RunFrame(); }
            else if (step == "back") { f.Backend.TapKey(Key.Backspace); f.Runtime.RunFrame(); }
            else Chord(f, Enum.Parse<Key>(step));
        }
        Assert.Equal(text, field.Text);
        Assert.Equal(clipboard, f.Backend.Clipboard.Text);
    }

    [Fact]
    public void Shift_with_arrows_selects_and_typing_replaces_the_selection()
    {
        var (f, field, _) = Focused();
        using var _ = f;
        f.Backend.TypeText("abcd");
        f.Backend.PressKey(Key.LeftShift);
        // Shift is down for both moves, so the caret goes from 4 to 2 while the other end of the
        // selection stays at 4.
        f.Backend.TapKey(Key.Left);
        f.Backend.TapKey(Key.Left);
        f.Runtime.RunFrame();
        f.Backend.ReleaseKey(Key.LeftShift);
        Assert.Equal("cd", field.SelectedText);
        f.Backend.TypeText("X");
        f.Runtime.RunFrame();
        Assert.Equal("abX", field.Text);
        Assert.False(field.HasSelection);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_move_and_delete_as_one()
    {
        var (f, field, _) = Focused(limit: 5);
        using var _ = f;
        // Four UTF-16 units, as the emoji is a surrogate pair. Left passes b, then Backspace takes
        // both halves, leaving the caret between a and b.
        f.Backend.TypeText("a\U0001F600b");
        f.Backend.TapKey(Key.Left);
        f.Backend.TapKey(Key.Backspace);
        f.Runtime.RunFrame();
        Assert.Equal("ab", field.Text);
        // Three units of room: one pair fits, the next would be cut in half and is left out.
        f.Backend.TypeText("\U0001F600\U0001F600");
        f.Runtime.RunFrame();
        Assert.Equal("a\U0001F600b", field.Text);
        // Four of the five units are taken and a pair needs two, so nothing is added.
        f.Backend.TypeText("\U0001F600");
        f.Runtime.RunFrame();
        Assert.Equal("a\U0001F600b", field.Text);
    }
}
