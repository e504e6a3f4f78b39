using Raylib_cs;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend.Platform;

namespace Spherefront.Engine.RaylibBackend.Tests;

public class KeyEventMergerTests
{
    // ^ marks Control, + marks Shift, on keys and characters alike.
    static string Describe(List<InputEvent> events) =>
        string.Join(" ", events.Select(e => (e.Control ? "^" : "") + (e.Shift ? "+" : "") + (e.IsText ? char.ConvertFromUtf32(e.CodePoint) : e.Key.ToString())));

    [Theory]
    // raylib's two queues, the modifiers held at the previous poll (C, S, A), then the one order they came in
    [InlineData("A,B,Backspace,C", "abc", "", "A a B b Backspace C c")]
    [InlineData("LeftShift,A,Left,Enter", "A", "", "+LeftShift +A A +Left +Enter")]
    [InlineData("LeftControl,A,C", "", "C", "^LeftControl ^A ^C")]
    [InlineData("Backspace", "xyz", "", "Backspace x y z")] // repeats and input methods give characters without keys
    [InlineData("Kp1,Space", "1 ", "", "1 Space  ")]
    [InlineData("A,B", "a", "", "A a B")] // a dead key types nothing yet
    // a chord pressed and let go between two polls is still a chord
    [InlineData("LeftControl,A", "", "", "^LeftControl ^A")]
    [InlineData("LeftShift,Home", "", "", "+LeftShift +Home")]
    // a character typed before Ctrl went down stays text, in its place
    [InlineData("B,LeftControl,V", "b", "", "B b ^LeftControl ^V")]
    // AltGr (Ctrl+Alt) types text
    [InlineData("Q", "@", "CA", "^Q @")]
    public void Characters_follow_the_key_that_typed_them(string keys, string chars, string held, string expected)
    {
        var events = new List<InputEvent>();
        var atLastPoll = new KeyModifiers(held.Contains('C'), held.Contains('S'), held.Contains('A'));
        KeyEventMerger.Merge(keys.Split(',').Select(Enum.Parse<KeyboardKey>).ToList(),
            chars.EnumerateRunes().Select(r => r.Value).ToList(), atLastPoll, events);
        Assert.Equal(expected, Describe(events));
    }
}
