using Raylib_cs;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend.Platform;

namespace Spherefront.Engine.RaylibBackend.Tests;

public class KeyEventMergerTests
{
    static string Describe(List<InputEvent> events) =>
        string.Join(" ", events.Select(e => e.IsText ? char.ConvertFromUtf32(e.CodePoint) : (e.Control ? "^" : "") + e.Key));

    [Theory]
    // raylib's two queues, then the one order they came in
    [InlineData("A,B,Backspace,C", "abc", false, "A a B b Backspace C c")]
    [InlineData("LeftShift,A,Left,Enter", "A", false, "LeftShift A A Left Enter")]
    [InlineData("LeftControl,A,C", "", true, "^LeftControl ^A ^C")]
    [InlineData("Backspace", "xyz", false, "Backspace x y z")] // repeats and input methods give characters without keys
    [InlineData("Kp1,Space", "1 ", false, "1 Space  ")]
    [InlineData("A,B", "a", false, "A a B")] // a dead key types nothing yet
    public void Characters_follow_the_key_that_typed_them(string keys, string chars, bool control, string expected)
    {
        var events = new List<InputEvent>();
        KeyEventMerger.Merge(keys.Split(',').Select(Enum.Parse<KeyboardKey>).ToList(),
            chars.EnumerateRunes().Select(r => r.Value).ToList(), control, shift: false, alt: false, events);
        Assert.Equal(expected, Describe(events));
    }
}
