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
    public static void Merge(IReadOnlyList<KeyboardKey> keys, IReadOnlyList<int> chars, bool control, bool shift, bool alt,
        List<InputEvent> events)
    {
        // Ctrl+letter types nothing (Ctrl+Alt may be AltGr, which does).
        bool typesNothing = control && !alt;
        int next = 0;
        foreach (var raylib in keys)
        {
            var key = KeyMap.FromRaylib(raylib);
            if (key != Key.None) events.Add(InputEvent.Press(key, control, shift));
            if (!typesNothing && TypesCharacter(raylib) && next < chars.Count) AddChar(chars[next++], control, events);
        }
        for (; next < chars.Count; next++) AddChar(chars[next], control, events);
    }

    static void AddChar(int codePoint, bool control, List<InputEvent> events)
    {
        if (codePoint >= 0x20 && codePoint != 0x7F) events.Add(InputEvent.Character(codePoint, control));
    }

    static bool TypesCharacter(KeyboardKey key) =>
        key is >= KeyboardKey.Space and <= KeyboardKey.Grave
            or >= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd
            or KeyboardKey.KpEqual;
}
