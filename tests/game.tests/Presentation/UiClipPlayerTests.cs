/*
 * Checks UiClip, which holds value tracks and timed events, and UiClipPlayer, which plays it. Play
 * applies the state at time zero at once; after that, time moves only through the explicit Advance
 * calls made here. Track values are caught in a local variable and event calls in a list, so both
 * values and firing order can be compared.
 */
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Presentation;

public sealed class UiClipPlayerTests
{
    [Fact]
    public void Tracks_follow_their_keys_and_events_fire_once_in_time_order_including_the_end()
    {
        using var runtime = GameTestRuntime.Create();
        var player = new SceneObject("Player").AddComponent<UiClipPlayer>();
        // Starts outside the track's range, so the 0 written by Play can be told from no write.
        float value = -1f;
        var fired = new List<string>();
        var clip = new UiClip("Fade", 1f)
            .Track(v => value = v, (0f, 0f), (0.5f, 1f), (1f, 0.5f))
            .Event(1f, () => fired.Add("end"))
            .Event(0.25f, () => fired.Add("quarter"))
            .Event(0f, () => fired.Add("start"));
        player.clip = clip;

        Assert.True(player.Play("Fade"));
        Assert.Equal(0f, value);
        Assert.Equal(new[] { "start" }, fired);

        player.Advance(0.25f);
        // At 0.25 s the value is halfway from 0 to 1. At 0.75 s it is halfway from 1 down to 0.5,
        // which is 0.75.
        Assert.Equal(0.5f, value, 4);
        player.Advance(0.5f);
        Assert.Equal(0.75f, value, 4);
        Assert.Equal(new[] { "start", "quarter" }, fired);
        Assert.True(player.isPlaying);

        // Overshooting the end clamps to the last key and fires the closing event once.
        player.Advance(3f);
        Assert.Equal(0.5f, value, 4);
        Assert.False(player.isPlaying);
        player.Advance(1f);
        Assert.Equal(new[] { "start", "quarter", "end" }, fired);
    }

    [Fact]
    public void An_event_that_stops_the_clip_keeps_later_events_from_firing_and_an_unknown_name_is_refused()
    {
        using var runtime = GameTestRuntime.Create();
        var player = new SceneObject("Player").AddComponent<UiClipPlayer>();
        var fired = new List<string>();
        // Both events fall inside the first 0.5 s Advance, so the player has to notice the stop
        // between two callbacks of the same call.
        var clip = new UiClip("Stops", 1f).Event(0.2f, () => { fired.Add("stop"); player.Stop(); }).Event(0.3f, () => fired.Add("late"));
        player.AddClip(clip);
        player.Play("Stops");
        player.Advance(0.5f);
        player.Advance(0.5f);
        Assert.Equal(new[] { "stop" }, fired);

        Assert.False(player.Play("Missing"));
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Error), m => m.Contains("'Missing'"));
    }

    [Fact]
    public void Bad_clips_are_refused_when_made()
    {
        // The keys go back from 0.5 s to 0.2 s, so Track throws; a negative length is refused by
        // the constructor itself.
        Assert.Throws<ArgumentException>(() => new UiClip("Back", 1f).Track(_ => { }, (0.5f, 0f), (0.2f, 1f)));
        Assert.Throws<ArgumentException>(() => new UiClip("Empty", 1f).Track(_ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new UiClip("Negative", -1f));
    }
}
