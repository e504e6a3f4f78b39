/*
 * Exercises ClipPlayer: sampling curves onto components and child transforms, firing timed events,
 * looping, speed, unscaled time, and switching or stopping clips. Most tests call Setup for a
 * panel with a "FadeOut" clip, start it with Play and advance it by running frames of 1/60 s. Play
 * writes the values for time 0 at once, but events wait for a frame. The shared log list records
 * which events fired and in what order.
 */
using System.Numerics;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.Motion;

public class ClipPlayerTests
{
    const float EPS = 1e-4f;

    /// <summary>A panel with a canvas group and an "Icon" child, and a half-second fade-out clip with events at 0.25 s and at its end.</summary>
    static (EngineRuntime rt, ClipPlayer player, CanvasGroup group, Transform icon, List<string> log) Setup()
    {
        var rt = TestRuntime.Create();
        var panel = new SceneObject("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        var icon = new SceneObject("Icon", panel.Transform).Transform;
        var player = panel.AddComponent<ClipPlayer>();
        var log = new List<string>();
        var clip = new AnimationClip("FadeOut")
            .SetAlpha("", AnimationCurve.Linear(0f, 1f, 0.5f, 0f))
            .SetLocalScale("Icon", AnimationCurve.Linear(0f, 1f, 0.5f, 2f))
            .AddEvent(0.25f, p => log.Add($"half {p.ClipTime:0.00}"))
            .AddEndEvent(_ => log.Add("end"));
        player.AddClip(clip);
        return (rt, player, group, icon, log);
    }

    [Fact]
    public void Playing_samples_at_once_and_events_fire_once_when_their_time_passes()
    {
        var (rt, player, group, icon, log) = Setup();
        group.Alpha = 0.3f;
        Assert.True(player.Play("FadeOut"));
        Assert.Equal(1f, group.Alpha); // sampled at 0, no flash of the old value

        rt.RunFrames(14); // 0.233 s
        Assert.Empty(log);
        // 14 frames are 14/60 s out of 0.5 s, or 14/30 of the fade. Frame 15 reaches 0.25 s and
        // fires the first event, and frame 30 reaches the end.
        Assert.Equal(1f - 14f / 30f, group.Alpha, EPS);
        rt.RunFrames(1);
        Assert.Equal(["half 0.25"], log);
        Assert.True(player.IsPlaying);

        rt.RunFrames(15);
        Assert.Equal(["half 0.25", "end"], log);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector3(2f), icon.LocalScale);

        // Half a second more after the end must add nothing, because a finished clip does not fire
        // its events again.
        rt.RunFrames(30);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_round()
    {
        var (rt, player, _, _, log) = Setup();
        player.GetClip("FadeOut")!.Loop = true;
        player.Play("FadeOut");
        // 61 frames make two rounds of 0.5 s plus one frame. The end event fires at each wrap, and
        // the leftover frame carries over, so ClipTime reads 1/60 instead of restarting at 0.
        rt.RunFrames(61); // a little over two rounds
        Assert.Equal(["half 0.25", "end", "half 0.25", "end"], log);
        Assert.True(player.IsPlaying);
        Assert.Equal(1f / 60f, player.ClipTime, 1e-3f);
    }

    [Fact]
    public void Speed_scales_playback()
    {
        var (rt, player, group, _, log) = Setup();
        player.Speed = 2f;
        player.Play("FadeOut");
        // At double speed, 7 frames cover 0.233 s of the clip, just before the first event. 15
        // frames cover the whole 0.5 s, so both events have fired by then.
        rt.RunFrames(7);
        Assert.Empty(log);
        rt.RunFrames(8);
        Assert.Equal(2, log.Count);
        Assert.Equal("end", log[1]);
        Assert.Equal(0f, group.Alpha);
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Speed = -1f);
    }

    [Fact]
    public void Unscaled_playback_runs_while_the_time_scale_is_zero()
    {
        var (rt, player, group, _, log) = Setup();
        rt.Clock.TimeScale = 0f;
        player.Play("FadeOut");
        rt.RunFrames(40);
        Assert.Equal(1f, group.Alpha);
        Assert.Empty(log);
        // The flag takes effect in the middle of playback, with no new call to Play, and 30 frames
        // then cover the whole clip even though the time scale is still 0.
        player.UseUnscaledTime = true;
        rt.RunFrames(30);
        Assert.Equal(["half 0.25", "end"], log);
    }

    [Fact]
    public void An_event_that_plays_another_clip_stops_the_rest_of_the_old_one()
    {
        var (rt, player, group, _, log) = Setup();
        player.AddClip(new AnimationClip("Show").SetAlpha("", AnimationCurve.Constant(0f, 1f, 1f)).AddEvent(0f, () => log.Add("show")));
        player.GetClip("FadeOut")!.AddEvent(0.25f, p => p.Play("Show"));
        player.Play("FadeOut");
        rt.RunFrames(40);
        // The half event ran first (same time, added first), then the switch; the fade's end never came.
        Assert.Equal(["half 0.25", "show"], log);
        // The switch happens at frame 15, so about 25 frames of the one-second "Show" clip have
        // passed and it is still playing. An alpha of 1 shows that the fade no longer writes to
        // the group.
        Assert.True(player.IsPlayingClip("Show"));
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Zero_length_clip_fires_its_event_on_the_first_frame()
    {
        var (rt, player, _, _, log) = Setup();
        player.AddClip(new AnimationClip("Ping").AddEvent(0f, () => log.Add("ping")));
        player.Play("Ping");
        // Play itself fires nothing, not even an event at time 0. The first frame fires it and
        // also ends the clip, as its length is zero.
        Assert.Empty(log);
        rt.RunFrame();
        Assert.Equal(["ping"], log);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Unknown_clips_and_missing_targets_are_reported_and_the_rest_plays()
    {
        var (rt, player, group, _, _) = Setup();
        // An unknown clip name makes Play return false and logs an error. A missing target path
        // only logs a warning, and the clip's other curves still play.
        Assert.False(player.Play("Nope"));
        Assert.True(rt.Captured().Contains(LogLevel.Error, "\"Nope\""));

        player.AddClip(new AnimationClip("Partly")
            .SetAlpha("", AnimationCurve.Linear(0f, 0f, 0.5f, 1f))
            .SetLocalScale("Gone", AnimationCurve.Constant(0f, 1f, 3f)));
        Assert.True(player.Play("Partly"));
        Assert.True(rt.Captured().Contains(LogLevel.Warning, "\"Gone\""));
        rt.RunFrames(31);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Any_float_of_a_component_can_be_animated()
    {
        var (rt, player, _, icon, _) = Setup();
        var image = icon.SceneObject.AddComponent<Image>();
        // Pairs a component type with a setter delegate, so a curve can drive a float that has no
        // method such as SetAlpha. Half of a one-second curve from 0 to 1 gives 0.5.
        var fill = ClipProperty.Float<Image>("Image.FillAmount", (i, v) => i.FillAmount = v);
        player.AddClip(new AnimationClip("Fill").SetCurve("Icon", fill, AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        player.Play("Fill");
        rt.RunFrames(30);
        Assert.Equal(0.5f, image.FillAmount, EPS);
    }

    [Fact]
    public void A_copy_of_a_template_animates_itself_not_the_template()
    {
        var rt = TestRuntime.Create();
        var template = SceneObject.CreateTemplate("Popup");
        var templateGroup = template.AddComponent<CanvasGroup>();
        var templatePlayer = template.AddComponent<ClipPlayer>();
        templatePlayer.Clip = new AnimationClip("Appear").SetAlpha("", AnimationCurve.Linear(0f, 0f, 0.25f, 1f));
        templateGroup.Alpha = 0.5f;

        var copy = Objects.Instantiate(template);
        // 20 frames are 0.33 s, longer than the 0.25 s clip, so the copy reaches 1 without a call
        // to Play. The template keeps its 0.5, and CurrentClip still names the clip after it has
        // ended.
        rt.RunFrames(20); // plays automatically from its first frame
        Assert.Equal(1f, copy.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0.5f, templateGroup.Alpha);
        Assert.Equal("Appear", copy.GetComponent<ClipPlayer>()!.CurrentClip?.Name);
    }

    [Fact]
    public void Stop_keeps_the_values_and_no_more_events_fire()
    {
        var (rt, player, group, _, log) = Setup();
        player.Play("FadeOut");
        rt.RunFrames(6);
        player.Stop();
        // Six frames are 0.1 s, so the alpha is held near 0.8, before the first event at 0.25 s.
        float held = group.Alpha;
        rt.RunFrames(40);
        Assert.Equal(held, group.Alpha);
        Assert.Empty(log);
    }
}
