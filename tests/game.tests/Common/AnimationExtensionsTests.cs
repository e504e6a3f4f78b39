using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Motion;

namespace Spherefront.Game.Tests.Common;

public class AnimationExtensionsTests
{
    const float EPS = 1e-4f;

    // Keys at 1 s and 3 s, so a mapping onto the span between the keys instead of the last key's time shows.
    static AnimationCurve Ramp() => AnimationCurve.Linear(1f, 0f, 3f, 10f);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(-0.5f, 0.000001f)]
    [InlineData(0.5f, -1f)]
    public void EvaluateCustom_without_a_real_max_time_gives_the_last_key(float currentTime, float maxTime)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 4f), new Keyframe(0.5f, -3f), new Keyframe(2f, 7f));
        Assert.Equal(7f, curve.EvaluateCustom(currentTime, maxTime));
        Assert.Equal(7f, curve.EvaluateCustomReverse(currentTime, maxTime));
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]        // time 0: before the first key, clamped
    [InlineData(1f, 2f, 2.5f)]      // 1 / 2 x 3 = 1.5 s on the curve
    [InlineData(2f, 2f, 10f)]       // the max time is the last key
    [InlineData(4f, 2f, 10f)]       // past it, clamped
    [InlineData(0.3f, 0.6f, 2.5f)]  // the same point on a shorter max time
    [InlineData(0.00001f, 0.00002f, 2.5f)] // just above the cut-off the curve is still stretched
    public void EvaluateCustom_maps_the_max_time_onto_the_time_of_the_last_key(float currentTime, float maxTime, float expected)
    {
        Assert.Equal(expected, Ramp().EvaluateCustom(currentTime, maxTime), EPS);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 6.25f)]  // forwards 1.5 of 2: 2.25 s on the curve
    [InlineData(1f, 2.5f)]
    [InlineData(2f, 0f)]
    public void EvaluateCustomReverse_runs_the_curve_from_its_end(float reversedTime, float expected)
    {
        Assert.Equal(expected, Ramp().EvaluateCustomReverse(reversedTime, 2f), EPS);
    }

    [Fact]
    public void EvaluateCustom_of_a_curve_without_keys_is_0()
    {
        Assert.Equal(0f, new AnimationCurve().EvaluateCustom(1f, 0f));
        Assert.Equal(0f, new AnimationCurve().EvaluateCustom(1f, 2f));
    }

    /// <summary>A player on "Unit" already half-way through "Grow" (scale 1 to 3 in 1 s, with an end event), not playing automatically.</summary>
    static (EngineRuntime rt, ClipPlayer player, AnimationClip grow, List<string> log) PlayingGrow()
    {
        var rt = GameTestRuntime.Create();
        var log = new List<string>();
        var grow = new AnimationClip("Grow")
            .SetLocalScale("", AnimationCurve.Linear(0f, 1f, 1f, 3f))
            .AddEndEvent(_ => log.Add("grow end"));
        var player = new SceneObject("Unit").AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.Clip = grow;
        Assert.True(player.Play("Grow"));
        player.Advance(0.5f);
        return (rt, player, grow, log);
    }

    [Fact]
    public void SetAndAutoPlay_without_a_clip_is_false_and_leaves_the_player_alone()
    {
        var (rt, player, grow, log) = PlayingGrow();
        using (rt)
        {
            Assert.False(player.SetAndAutoPlay(null));

            Assert.Same(grow, player.Clip);
            Assert.False(player.PlayAutomatically);
            Assert.True(player.IsPlayingClip("Grow"));
            Assert.Equal(0.5f, player.ClipTime, EPS);
            Assert.Equal(new Vector3(2f), player.Transform.LocalScale);
            Assert.Equal(1, player.ClipCount);
        }
    }

    [Fact]
    public void SetAndAutoPlay_replaces_the_playing_clip_and_starts_the_new_one()
    {
        var (rt, player, grow, log) = PlayingGrow();
        using (rt)
        {
            var shrink = new AnimationClip("Shrink").SetLocalScale("", AnimationCurve.Linear(0f, 0.5f, 2f, 0.1f));
            Assert.True(player.SetAndAutoPlay(shrink));

            Assert.Same(shrink, player.Clip);
            Assert.True(player.PlayAutomatically);
            Assert.True(player.IsPlayingClip("Shrink"));
            Assert.Equal(0f, player.ClipTime);
            Assert.Equal(new Vector3(0.5f), player.Transform.LocalScale); // sampled at once
            Assert.Same(grow, player.GetClip("Grow"));

            // Past where "Grow" would have ended: its end event never fires.
            player.Advance(1f);
            Assert.Empty(log);
            Assert.Equal(0.3f, player.Transform.LocalScale.X, EPS);
        }
    }

    [Fact]
    public void SetAndAutoPlay_of_the_clip_already_playing_starts_it_again()
    {
        var (rt, player, grow, log) = PlayingGrow();
        using (rt)
        {
            Assert.True(player.SetAndAutoPlay(grow));
            Assert.Equal(0f, player.ClipTime);
            Assert.Equal(new Vector3(1f), player.Transform.LocalScale);
            player.Advance(1f);
            Assert.Equal(["grow end"], log);
        }
    }
}
