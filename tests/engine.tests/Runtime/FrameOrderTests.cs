/*
 * Pins down the order of steps within a frame and how frame time is turned into fixed steps of
 * 0.02 s. Hooks add to a trace or a counter, and the tests compare the result after running
 * frames. Most tests use frames of a fixed length; those about slow frames use the backend's
 * clock, which they stop with ClockStep = 0 and move by hand. A component's fixed updates begin in
 * the frame after the one that starts it, whereas physics stages take part from their first frame.
 */
using System.Collections;
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Tests;

public class FrameOrderTests
{
    sealed class PhysicsProbe(List<string> trace) : IPhysicsStage
    {
        public void Step(float dt) => trace.Add($"physics {dt:0.00}");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_order()
    {
        // A frame of 0.04 s holds exactly two fixed steps, so the trace shows that fixed updates
        // and physics alternate.
        var rt = TestRuntime.Create(new EngineOptions { FixedFrameTime = 0.04 });
        var trace = new List<string>();
        rt.Scenes.Catalog.Register("Next", _ => trace.Add("build Next"));
        rt.Scenes.SceneLoaded += (s, _) => trace.Add($"loaded {s.Name}");
        rt.AddInputStage(() => trace.Add("input"));
        rt.AddPhysicsStage(new PhysicsProbe(trace));
        rt.AddRenderStage(_ => trace.Add("render"));

        var a = new SceneObject("a").AddComponent<ActionComponent>();
        a.OnFixedUpdate = () => trace.Add("fixed");
        a.OnUpdate = () =>
        {
            trace.Add("update");
            // Limits the one-off actions below to the second frame, which is the one whose trace
            // is checked.
            if (rt.Clock.FrameCount != 2) return;
            a.StartRoutine(Routine(trace));
            rt.Post(() => trace.Add("posted"));
            var doomed = new SceneObject("doomed").AddComponent<ActionComponent>();
            doomed.OnDestroyed = () => trace.Add("destroyed");
            // The object goes away after the late updates and not here, which is why "destroyed"
            // follows "late" in the trace.
            Objects.Destroy(doomed.SceneObject);
            rt.Scenes.LoadSceneAsync("Next", LoadMode.Additive);
        };
        a.OnLateUpdate = () => trace.Add("late");
        rt.RunFrame();
        // Drops the first frame's trace. That frame was needed to start component a, so that its
        // fixed updates run in the second.
        trace.Clear();
        // Added between frames: it starts in the next frame's start step, after the fixed steps.
        new SceneObject("b").AddComponent<ActionComponent>().OnStart = () => trace.Add("start");

        rt.RunFrame();

        Assert.Equal(
        [
            "input", "fixed", "physics 0.02", "fixed", "physics 0.02", "start", "update",
            "routine first step", "routine resumed", "posted", "late", "destroyed", "build Next", "loaded Next", "render",
        ], trace);
    }

    static IEnumerator Routine(List<string> trace)
    {
        trace.Add("routine first step");
        // A wait of zero seconds is over by the routine step of the same frame, so the routine
        // resumes right after the updates.
        yield return new WaitForSeconds(0);
        trace.Add("routine resumed");
    }

    [Theory]
    [InlineData(1.0 / 60, 10, 8)]   // 0.1667 s of frames holds 8 whole steps
    [InlineData(0.02, 5, 5)]
    [InlineData(0.05, 4, 10)]
    public void Fixed_steps_follow_the_accumulated_time(double frame, int frames, int expectedSteps)
    {
        var rt = TestRuntime.Create(new EngineOptions { FixedFrameTime = frame });
        int steps = 0;
        new SceneObject("a").AddComponent<ActionComponent>().OnFixedUpdate = () => steps++;
        rt.RunFrames(frames);
        // Start runs in the first frame's update step, after that frame's fixed steps.
        int firstFrameSteps = (int)Math.Floor(frame / 0.02 + 1e-9);
        Assert.Equal(expectedSteps - firstFrameSteps, steps);
    }

    [Fact]
    public void A_slow_frame_is_capped_so_fixed_steps_do_not_pile_up()
    {
        var rt = TestRuntime.Create(out var backend, new EngineOptions { MaxFrameDelta = 0.1f }, realClock: true);
        backend.ClockStep = 0;
        int steps = 0;
        new SceneObject("a").AddComponent<ActionComponent>().OnFixedUpdate = () => steps++;
        // Starts the component and gives the clock a reading to measure the next frame from.
        rt.RunFrame();
        backend.AdvanceClock(3.0);
        rt.RunFrame();
        // The 3 s gap is cut to 0.1 s, which holds 0.1 / 0.02 = 5 steps.
        Assert.Equal(5, steps);
        Assert.Equal(0.1f, rt.Clock.UnscaledDeltaTime, 5);
    }

    /// <summary>A physics stage that stands for a step costing this much wall-clock time.</summary>
    sealed class CostlyStep(NullBackend backend, double seconds) : IPhysicsStage
    {
        public int Steps;
        public void Step(float dt)
        {
            Steps++;
            backend.AdvanceClock(seconds);
        }
    }

    [Theory]
    [InlineData(0.015, 1f, 5, 5)]  // cheaper than the step: catches up the whole capped frame
    [InlineData(0.019, 1f, 5, 5)]
    [InlineData(0.021, 1f, 5, 1)]  // dearer than the step: one step, and the lag is let go
    [InlineData(0.050, 1f, 5, 1)]
    [InlineData(0.030, 2f, 10, 1)] // at double speed a step stands for 0.01 s of the clock
    [InlineData(0.009, 2f, 10, 10)]
    [InlineData(0.030, 0.5f, 2, 2)] // at half speed a step stands for 0.04 s of the clock
    [InlineData(0.050, 0.5f, 2, 1)]
    public void Catch_up_steps_stop_once_steps_cost_more_clock_time_than_they_stand_for(double cost, float timeScale, int wanted, int run)
    {
        var rt = TestRuntime.Create(out var backend, new EngineOptions { MaxFrameDelta = 0.1f }, realClock: true);
        // With the clock's own advance off, time passes only through AdvanceClock, so the costs in
        // the table are exact.
        backend.ClockStep = 0;
        var stage = new CostlyStep(backend, cost);
        rt.AddPhysicsStage(stage);
        rt.Clock.TimeScale = timeScale;
        rt.RunFrame();
        // Converts the wanted steps to clock time: 10 steps at double speed are 10 * 0.02 / 2 =
        // 0.1 s. The extra 1e-6 keeps rounding from losing the last step. None of the cases asks
        // for more than the 0.1 s cap.
        backend.AdvanceClock(wanted * 0.02 / timeScale + 1e-6);
        rt.RunFrame();
        Assert.Equal(run, stage.Steps);
        // What the steps could not cover is gone from the frame too, so frame time and fixed time agree.
        Assert.Equal(run * 0.02, rt.Clock.DeltaTime, 4);
        Assert.Equal(rt.Clock.FixedTime, rt.Clock.Time, 4);
    }

    [Fact]
    public void Fixed_length_frames_run_every_step_however_long_steps_take()
    {
        // Headless runs must repeat exactly, so the wall clock never decides how many steps run.
        var rt = TestRuntime.Create(out var backend, new EngineOptions { FixedFrameTime = 0.1 });
        var stage = new CostlyStep(backend, 0.5);
        rt.AddPhysicsStage(stage);
        rt.RunFrames(2);
        // Each frame of 0.1 s holds 5 steps, and the 0.5 s that a step adds to the wall clock
        // changes nothing.
        Assert.Equal(10, stage.Steps);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_and_fixed_steps_but_not_unscaled_time()
    {
        var rt = TestRuntime.Create();
        int steps = 0;
        new SceneObject("a").AddComponent<ActionComponent>().OnFixedUpdate = () => steps++;
        rt.RunFrames(3);
        float scaled = rt.Clock.Time;
        int stepsBefore = steps;
        rt.Clock.TimeScale = 0;
        rt.RunFrames(30);
        Assert.Equal(scaled, rt.Clock.Time);
        Assert.Equal(0f, rt.Clock.DeltaTime);
        Assert.Equal(stepsBefore, steps);
        // The 3 frames before and the 30 during the freeze all count towards unscaled time.
        Assert.Equal(33 / 60f, rt.Clock.UnscaledTime, 4);
        rt.Clock.TimeScale = 2;
        rt.RunFrame();
        Assert.Equal(2 / 60f, rt.Clock.DeltaTime, 5);
    }

    [Fact]
    public void Inside_fixed_update_the_delta_is_the_fixed_step()
    {
        var rt = TestRuntime.Create();
        var seen = new List<float>();
        new SceneObject("a").AddComponent<ActionComponent>().OnFixedUpdate = () => seen.Add(Time.DeltaTime);
        rt.RunFrames(5);
        Assert.NotEmpty(seen);
        // The frames are 1/60 s long, so 0.02 can only come from the fixed step.
        Assert.All(seen, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_still_renders()
    {
        var rt = TestRuntime.Create(out var backend);
        // Input is the first step of a frame, so a failure that escaped here would keep all later
        // steps from running.
        rt.AddInputStage(() => throw new InvalidOperationException("input broke"));
        rt.RunFrame();
        Assert.Equal(1, backend.FramesRendered);
        Assert.True(rt.Captured().Contains(LogLevel.Exception, "input broke"));
    }
}
