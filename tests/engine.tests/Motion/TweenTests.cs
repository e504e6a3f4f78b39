/*
 * Tests single tweens made by Tweens.To or by the Transform helpers: easing, delay, time scale,
 * pausing, killing and failure handling. A tween registers with the current runtime when it is
 * created and moves only while frames run, so a test creates the runtime, then the tweens, then
 * calls RunFrames and reads the value. Settings passed to Tweens.Initialise belong to that runtime
 * and supply defaults for tweens created later. Many tests run one frame more than the duration
 * needs, so rounding in the summed frame times cannot leave a tween just short of its end.
 */
using System.Numerics;
using Spherefront.Engine.Motion;

namespace Spherefront.Engine.Tests.Motion;

public class TweenTests
{
    const float EPS = 1e-4f;

    /// <summary>
    /// A small value holder that the getter and setter lambdas share, so a tween can be tested
    /// without a scene object.
    /// </summary>
    sealed class Box
    {
        public float Value;
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_the_tween_lands_on_its_end()
    {
        var rt = TestRuntime.Create();
        var box = new Box();
        int completed = 0;
        var tween = Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f).OnComplete(() => completed++);
        Assert.Equal(Ease.OutQuad, tween.Ease);

        rt.RunFrames(15);
        Assert.Equal(10f * 0.4375f, box.Value, EPS); // out-quad at a quarter
        rt.RunFrames(15);
        // Out-quad at one half is 1 - 0.5² = 0.75, so a range of 10 gives 7.5. The final value is
        // compared without tolerance, since the tween must land exactly on its end.
        Assert.Equal(7.5f, box.Value, EPS);
        rt.RunFrames(31);
        Assert.Equal(10f, box.Value);
        Assert.True(tween.IsComplete);
        rt.RunFrames(5);
        // Checked after five further frames, so a completion callback that repeats would be
        // caught. By then the finished tween has also left the active count.
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Initialise_sets_the_default_ease_of_its_own_runtime_only()
    {
        var rt = TestRuntime.Create();
        Tweens.Initialise(new TweenSettings { DefaultEase = Ease.Linear });
        var box = new Box();
        Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f);
        rt.RunFrames(30);
        Assert.Equal(5f, box.Value, EPS);

        var other = TestRuntime.Create();
        // The second runtime is current from its creation, so this tween gets the built-in default
        // and not the Linear set on the first one. Creating a tween does not count as initialising
        // either, as the next line shows.
        Assert.Equal(Ease.OutQuad, Tweens.To(() => 0f, _ => { }, 1f, 1f).Ease);
        Assert.False(Tweens.IsInitialised);
        other.MakeCurrent();
        rt.MakeCurrent();
        Assert.True(Tweens.IsInitialised);
        Assert.Equal(Ease.OutQuad, new TweenSettings().DefaultEase);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var rt = TestRuntime.Create();
        var box = new Box { Value = 1f };
        var tween = Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // 20 frames are 0.33 s, still inside the 0.5 s delay, so neither the getter's value nor
        // the start is fixed yet.
        rt.RunFrames(20);
        Assert.False(tween.IsStarted);
        Assert.Equal(1f, box.Value);
        box.Value = 4f; // moved by someone else while the tween waits
        rt.RunFrames(40); // 1 s: half of the change after the delay
        Assert.Equal(4f, tween.StartValue);
        // At 1 s the tween has run for 0.5 s from its late start value: 4 + (10 - 4) × 0.5 = 7.
        Assert.Equal(7f, box.Value, EPS);
        rt.RunFrames(31);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Transform_tweens_move_scale_and_turn_in_world_and_local_space()
    {
        var rt = TestRuntime.Create();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var mover = new SceneObject("mover", parent.Transform).Transform;
        var localMover = new SceneObject("local", parent.Transform).Transform;
        var turner = new SceneObject("turner").Transform;

        // MoveTo aims at a world position and LocalMoveTo at a local one. With the parent at x =
        // 10, the mover starts at world 10 and is at 15 halfway. It ends at world 20, which is
        // local 10.
        mover.MoveTo(new Vector3(20f, 0f, 0f), 1f).SetEase(Ease.Linear);
        localMover.LocalMoveTo(new Vector3(0f, 3f, 0f), 1f).SetEase(Ease.Linear);
        mover.ScaleTo(3f, 1f).SetEase(Ease.Linear);
        turner.RotateTo(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear);

        rt.RunFrames(30);
        Assert.Equal(15f, mover.Position.X, EPS);
        Assert.Equal(2f, mover.LocalScale.Y, EPS);
        var halfTurn = Rotations.FromEuler(0f, 45f, 0f);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared and not the components.
        Assert.True(MathF.Abs(Quaternion.Dot(halfTurn, turner.Rotation)) > 0.99999f);

        rt.RunFrames(31);
        Assert.Equal(new Vector3(20f, 0f, 0f), mover.Position);
        Assert.Equal(new Vector3(10f, 0f, 0f), mover.LocalPosition);
        Assert.Equal(new Vector3(0f, 3f, 0f), localMover.LocalPosition);
        Assert.Equal(new Vector3(10f, 3f, 0f), localMover.Position);
        Assert.Equal(new Vector3(3f), mover.LocalScale);
        Assert.Equal(90f, turner.EulerAngles.Y, 1e-3f);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_ignore_it()
    {
        var rt = TestRuntime.Create();
        var scaled = new Box();
        var unscaled = new Box();
        Tweens.To(() => scaled.Value, v => scaled.Value = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled.Value, v => unscaled.Value = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();

        // The time scale changes after the tweens are created, so it must be read as the frames
        // run. While it is 0, the scaled tween stays put and the unscaled one covers half its
        // range.
        rt.Clock.TimeScale = 0f;
        rt.RunFrames(30);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, EPS);

        rt.Clock.TimeScale = 2f;
        rt.RunFrames(15);
        // 15 frames are 0.25 s of real time. Doubled, that is 0.5 for the scaled tween, while the
        // unscaled one adds only 0.25 to its 0.5.
        Assert.Equal(0.5f, scaled.Value, EPS);
        Assert.Equal(0.75f, unscaled.Value, EPS);
    }

    [Fact]
    public void Unscaled_time_can_be_the_default()
    {
        var rt = TestRuntime.Create();
        // Must come before the tween is created, because the tween takes its time mode from these
        // defaults.
        Tweens.Initialise(new TweenSettings { UnscaledTimeByDefault = true });
        var box = new Box();
        var tween = Tweens.To(() => box.Value, v => box.Value = v, 1f, 0.5f);
        rt.Clock.TimeScale = 0f;
        rt.RunFrames(31);
        Assert.True(tween.UnscaledTime);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_quietly()
    {
        var rt = TestRuntime.Create();
        var scheduled = new SceneObject("scheduled").Transform;
        var immediate = new SceneObject("immediate").Transform;
        int completed = 0;
        var a = scheduled.MoveTo(Vector3.One, 1f).OnComplete(() => completed++);
        var b = immediate.ScaleTo(2f, 1f).OnComplete(() => completed++);
        var box = new Box();
        // This tween writes to a plain object, so only SetTarget ties its life to the scene
        // object. Without that link it would keep running after the object is destroyed.
        var linked = Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f).SetTarget(immediate.SceneObject);
        rt.RunFrames(10);

        // Both ways of destroying are covered: Destroy and DestroyImmediate. The 70 frames
        // afterwards outlast the one-second tweens, so a survivor would complete and be counted.
        Objects.Destroy(scheduled.SceneObject);
        Objects.DestroyImmediate(immediate.SceneObject);
        float valueAtDeath = box.Value;
        rt.RunFrames(70);

        Assert.True(a.IsKilled && b.IsKilled && linked.IsKilled);
        Assert.Equal(0, completed);
        Assert.Equal(valueAtDeath, box.Value);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.DoesNotContain(rt.Captured().Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_completion_jumps_to_the_end()
    {
        var rt = TestRuntime.Create();
        var stopped = new Box();
        var finished = new Box();
        var log = new List<string>();
        var a = Tweens.To(() => stopped.Value, v => stopped.Value = v, 1f, 1f).OnComplete(() => log.Add("a"));
        var b = Tweens.To(() => finished.Value, v => finished.Value = v, 1f, 1f).OnComplete(() => log.Add("b"));
        rt.RunFrames(15);
        float before = stopped.Value;

        a.Kill();
        b.Kill(complete: true);
        // The second call finds the tween already finished, so it must not log "b" again. A plain
        // Kill leaves the value where it was and skips OnComplete.
        b.Kill(complete: true);
        rt.RunFrames(60);

        Assert.Equal(before, stopped.Value);
        Assert.Equal(1f, finished.Value);
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void Kill_by_target_touches_only_that_targets_tweens()
    {
        var rt = TestRuntime.Create();
        var one = new SceneObject("one").Transform;
        var two = new SceneObject("two").Transform;
        var a = one.MoveTo(Vector3.One, 1f);
        var b = one.ScaleTo(2f, 1f);
        var c = two.MoveTo(Vector3.One, 1f);
        // Kill by target returns the number of tweens it stopped. No frame has run yet, so the
        // first transform is still at zero when checked at the end.
        Assert.Equal(2, Tweens.Kill(one));
        Assert.True(a.IsKilled && b.IsKilled);
        Assert.True(c.IsActive);
        rt.RunFrames(61);
        Assert.Equal(Vector3.One, two.Position);
        Assert.Equal(Vector3.Zero, one.Position);
    }

    [Fact]
    public void A_failing_setter_kills_only_its_tween_and_is_logged()
    {
        var rt = TestRuntime.Create();
        var box = new Box();
        // With the default settings an exception from a setter is caught, logged as a warning with
        // its message, and ends this tween alone. The one created after it still completes.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var fine = Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f);
        rt.RunFrames(61);
        Assert.True(broken.IsKilled);
        Assert.Equal(1f, box.Value);
        Assert.True(fine.IsComplete);
        Assert.True(rt.Captured().Contains(LogLevel.Warning, "setter broke"));
    }

    [Fact]
    public void Without_safe_mode_a_failing_setter_is_reported_as_an_exception()
    {
        var rt = TestRuntime.Create();
        // Turning safe mode off changes how the failure is reported: the log level becomes
        // Exception instead of Warning. The tween is killed in both modes.
        Tweens.Initialise(new TweenSettings { SafeMode = false });
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        rt.RunFrame();
        Assert.True(broken.IsKilled);
        Assert.True(rt.Captured().Contains(LogLevel.Exception, "setter broke"));
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_the_first_frame()
    {
        var rt = TestRuntime.Create();
        var box = new Box();
        int completed = 0;
        Tweens.To(() => box.Value, v => box.Value = v, 3f, 0f).OnComplete(() => completed++);
        // Zero duration still waits for a frame and must avoid dividing elapsed time by zero. That
        // one frame writes the end value and fires OnComplete.
        rt.RunFrame();
        Assert.Equal(3f, box.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_paused_tween_holds_and_resumes()
    {
        var rt = TestRuntime.Create();
        var box = new Box();
        var tween = Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f).SetEase(Ease.Linear);
        rt.RunFrames(15);
        tween.Pause();
        // The 30 paused frames must not count as elapsed time: 15 frames before and 15 after give
        // 0.25 and then 0.5.
        rt.RunFrames(30);
        Assert.Equal(0.25f, box.Value, EPS);
        tween.Play();
        rt.RunFrames(15);
        Assert.Equal(0.5f, box.Value, EPS);
    }

    [Fact]
    public void Bad_durations_and_delays_are_refused()
    {
        TestRuntime.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => 0f, _ => { }, 1f, -1f));
        // NaN needs its own case because a comparison such as duration < 0 is false for it. The
        // negative delay is refused by SetDelay, after the tween itself was created with valid
        // values.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => 0f, _ => { }, 1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => 0f, _ => { }, 1f, 1f).SetDelay(-0.5f));
    }
}
