using Raylib_cs;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.RaylibBackend.Platform;

/// <summary>
/// Raylib queues key presses and typed characters apart, so their order across the two is lost.
/// A key that types a character is followed by that character, so walking the key queue and taking
/// the next character for each such key rebuilds the order; characters left over (key repeats, input
/// methods) follow at the end, which keeps their own order.
/// </summary>
public static class KeyEventMerger
{
    /// <param name="atLastPoll">
    /// The modifiers held at the previous poll. A modifier pressed within the frame counts from its own press on,
    /// so a chord pressed and let go between two polls (a quick Ctrl+A) still arrives as one.
    /// </param>
    public static void Merge(IReadOnlyList<KeyboardKey> keys, IReadOnlyList<int> chars, KeyModifiers atLastPoll, List<InputEvent> events)
    {
        var held = atLastPoll;
        int next = 0;
        foreach (var raylib in keys)
        {
            held = raylib switch
            {
                KeyboardKey.LeftControl or KeyboardKey.RightControl => held with { Control = true },
                KeyboardKey.LeftShift or KeyboardKey.RightShift => held with { Shift = true },
                KeyboardKey.LeftAlt or KeyboardKey.RightAlt => held with { Alt = true },
                _ => held,
            };
            var key = KeyMap.FromRaylib(raylib);
            if (key != Key.None) events.Add(InputEvent.Press(key, held.Control, held.Shift));
            // Ctrl+letter types nothing (Ctrl+Alt may be AltGr, which does).
            bool typesNothing = held.Control && !held.Alt;
            if (!typesNothing && TypesCharacter(raylib) && next < chars.Count) AddChar(chars[next++], events);
        }
        for (; next < chars.Count; next++) AddChar(chars[next], events);
    }

    // Raylib's characters are what was typed: a held Ctrl types none, and AltGr's are meant as text.
    static void AddChar(int codePoint, List<InputEvent> events)
    {
        if (codePoint >= 0x20 && codePoint != 0x7F) events.Add(InputEvent.Character(codePoint));
    }

    static bool TypesCharacter(KeyboardKey key) =>
        key is >= KeyboardKey.Space and <= KeyboardKey.Grave
            or >= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd
            or KeyboardKey.KpEqual;
}
