/*
 * Translates between the engine's key codes and raylib's through one table of pairs, built once
 * when the class is initialised. Both lookups scan that table from the start, so a key missing
 * from it comes back as the other side's empty value. Supporting another key takes one more pair
 * in Build, which serves both directions.
 */
using Raylib_cs;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.RaylibBackend.Platform;

/// <summary>Raylib key codes for the engine's keys.</summary>
public static class KeyMap
{
    static readonly (Key Key, KeyboardKey Raylib)[] s_pairs = Build();

    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> Pairs => s_pairs;

    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in s_pairs)
            if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>The engine's key for a raylib key, or <see cref="Key.None"/> for keys the engine does not know.</summary>
    public static Key FromRaylib(KeyboardKey raylib)
    {
        // KeyEventMerger calls this for each queued key press and adds no press event when the
        // result is Key.None.
        foreach (var (k, r) in s_pairs)
            if (r == raylib) return k;
        return Key.None;
    }

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding i to both enums pairs the right keys only while letters, digits and function keys
        // are numbered consecutively on each side; i = 2 gives C, digit 2 and F3.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Period, KeyboardKey.Period),
            (Key.Comma, KeyboardKey.Comma), (Key.Slash, KeyboardKey.Slash),
        ]);
        return list.ToArray();
    }
}
