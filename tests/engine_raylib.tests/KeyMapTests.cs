/*
 * Checks that KeyMap gives each engine key except None a raylib key of its own, and that sample
 * keys map to the right ones.
 */
using Raylib_cs;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend.Platform;

namespace Spherefront.Engine.RaylibBackend.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var mapped = keys.Select(KeyMap.ToRaylib).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(keys.Count, KeyMap.Pairs.Count);
    }

    /// <summary>
    /// Distinct targets alone would not reveal a run of keys shifted by one place, so both ends of
    /// the letters and digits are pinned here.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Equals, KeyboardKey.Equal)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void Ranges_line_up(Key key, KeyboardKey raylib) => Assert.Equal(raylib, KeyMap.ToRaylib(key));
}
