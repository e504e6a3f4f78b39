using System.Text;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine;

/// <summary>
/// One key press or one typed character. A frame's events keep the order they happened in, so a
/// fast typist's "ab", Backspace, "c" between two frames still reads "ac".
/// </summary>
public readonly record struct InputEvent(Key Key, int CodePoint, bool Control, bool Shift)
{
    /// <summary>A character to insert (never a control character).</summary>
    public bool IsText => CodePoint != 0;

    public static InputEvent Press(Key key, bool control = false, bool shift = false) => new(key, 0, control, shift);

    public static InputEvent Character(int codePoint, bool control = false) => new(Key.None, codePoint, control, false);

    /// <summary>Appends one event per character of <paramref name="text"/> (a surrogate pair is one), skipping control characters.</summary>
    public static void AppendText(List<InputEvent> events, string text, bool control = false)
    {
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune)) events.Add(Character(rune.Value, control));
    }
}
