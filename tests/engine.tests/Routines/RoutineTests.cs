/*
 * Routines are started on a component, driven by running frames, and judged by the order of the
 * lines they log. A routine runs up to its first yield inside StartRoutine and is resumed by later
 * frames once the yielded value allows it. Frame time advances by 1/60 s per frame here, while the
 * wall clock belongs to the backend and can be moved separately. The tests also cover how routines
 * end: by stopping, by losing their owner or by an exception.
 */
using System.Collections;

namespace Spherefront.Engine.Tests;

public class RoutineTests
{
    sealed class Host : ViewComponent { }

    static (EngineRuntime rt, Platform.NullBackend backend, Host host) Setup(bool realClock = false)
    {
        var rt = TestRuntime.Create(out var backend, realClock: realClock);
        var host = new SceneObject("host").AddComponent<Host>();
        return (rt, backend, host);
    }

    /// <summary>
    /// Logs once before and once after a single yield, so a missing "done" line means the routine
    /// is still waiting or was ended.
    /// </summary>
    static IEnumerator Wait(object instruction, List<string> log, string name)
    {
        log.Add($"{name} start");
        yield return instruction;
        log.Add($"{name} done");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        var (rt, _, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Wait(null!, log, "r"));
        // No frame has run yet, so this line can only come from StartRoutine itself.
        Assert.Equal(["r start"], log);
        rt.RunFrame();
        Assert.Equal(["r start", "r done"], log);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_while_unscaled_and_realtime_waits_go_on()
    {
        var (rt, backend, host) = Setup();
        var log = new List<string>();
        rt.Clock.TimeScale = 0;
        host.StartRoutine(Wait(new WaitForSeconds(0.1f), log, "scaled"));
        host.StartRoutine(Wait(new WaitForSecondsUnscaled(0.1f), log, "unscaled"));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(0.1f), log, "real"));
        // Ten frames make about 0.167 s of unscaled time, more than the 0.1 s waits need, but no
        // scaled time at all.
        rt.RunFrames(10);
        Assert.DoesNotContain("scaled done", log);
        Assert.Contains("unscaled done", log);
        Assert.Contains("real done", log);
        rt.Clock.TimeScale = 1;
        // Seven frames give about 0.117 s of scaled time. The time spent at scale zero did not
        // count, so the wait needs its full 0.1 s from here.
        rt.RunFrames(7);
        Assert.Contains("scaled done", log);
    }

    [Fact]
    public void Realtime_waits_follow_the_wall_clock_not_frame_time()
    {
        var (rt, backend, host) = Setup();
        backend.ClockStep = 0; // frames pass, the wall clock stands still
        var log = new List<string>();
        rt.RunFrame();
        host.StartRoutine(Wait(new WaitForSecondsRealtime(1f), log, "real"));
        host.StartRoutine(Wait(new WaitForSecondsUnscaled(1f), log, "unscaled"));
        // 70 frames are about 1.17 s of frame time, enough for the unscaled wait, while the wall
        // clock has not moved.
        rt.RunFrames(70);
        Assert.Equal(["real start", "unscaled start", "unscaled done"], log);
        backend.AdvanceClock(1.0);
        rt.RunFrame();
        Assert.Contains("real done", log);
    }

    [Fact]
    public void WaitUntil_nested_routines_and_handles_resume_when_their_condition_is_met()
    {
        var (rt, _, host) = Setup();
        var log = new List<string>();
        bool open = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitUntil(() => open);
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested routine, and Outer goes on once Inner has
            // finished.
            yield return Inner();
            log.Add("outer done");
        }
        var outer = host.StartRoutine(Outer());
        // Yielding the handle of a running routine waits for that routine to end.
        host.StartRoutine(Wait(outer, log, "follower"));
        rt.RunFrames(3);
        Assert.Equal(["inner", "follower start"], log);
        open = true;
        rt.RunFrame();
        // One frame carries the condition through the whole chain: Inner ends, which lets Outer
        // end, which lets the follower go on.
        Assert.Equal(["inner", "follower start", "inner done", "outer done", "follower done"], log);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void Stopping_disabling_or_destroying_the_owner_ends_its_routines()
    {
        var (rt, _, host) = Setup();
        var log = new List<string>();
        var a = host.StartRoutine(Wait(null!, log, "a"));
        // Routine a is ended through its handle, b and c with all others of the host, d by
        // disabling its component and e by destroying its object.
        host.StopRoutine(a);
        host.StartRoutine(Wait(null!, log, "b"));
        host.StartRoutine(Wait(null!, log, "c"));
        host.StopAllRoutines();
        var other = new SceneObject("other").AddComponent<Host>();
        other.StartRoutine(Wait(null!, log, "d"));
        other.Enabled = false;
        var third = new SceneObject("third").AddComponent<Host>();
        third.StartRoutine(Wait(new WaitForSeconds(0.05f), log, "e"));
        // The object lives until the end of this frame; its routine must not outlive it.
        Objects.Destroy(third.SceneObject);
        // Five frames are about 0.083 s, longer than the 0.05 s wait of e, so a routine that
        // survived would have logged "e done".
        rt.RunFrames(5);
        Assert.Equal(["a start", "b start", "c start", "d start", "e start"], log);
        Assert.Equal(0, rt.Routines.Count);
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_with_its_owner_and_ends_only_that_routine()
    {
        var (rt, _, host) = Setup();
        var log = new List<string>();
        IEnumerator Bad()
        {
            // The yield moves the throw into a later frame, where the runtime resumes the routine;
            // without it the exception would arise inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        host.StartRoutine(Bad());
        host.StartRoutine(Wait(new WaitForSeconds(0.05f), log, "ok"));
        rt.RunFrames(5);
        Assert.Contains("ok done", log);
        // Exactly one log entry shows that the failed routine is not resumed and does not fail
        // again in the remaining frames.
        var e = Assert.Single(rt.Captured().Entries);
        Assert.Contains("\"host\"", e.Message);
        Assert.Contains("routine broke", e.Message);
    }

    /// <summary>
    /// Starts its routine from Awake, the earliest hook used here; Resumed turns true only if a
    /// later frame picks that routine up.
    /// </summary>
    sealed class StartsInAwake : ViewComponent
    {
        public bool Resumed;
        protected override void Awake() => StartRoutine(Body());
        IEnumerator Body() { yield return null; Resumed = true; }
    }

    [Fact]
    public void Awake_may_start_a_routine_but_a_disabled_component_may_not()
    {
        var (rt, _, host) = Setup();
        var c = new SceneObject("a").AddComponent<StartsInAwake>();
        rt.RunFrame();
        Assert.True(c.Resumed);
        host.Enabled = false;
        // A disabled owner makes StartRoutine throw instead of dropping the routine silently.
        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(Wait(null!, new List<string>(), "x")));
    }
}
