/*
 * Checks how the runtime turns the step count from an IFrameClock into game time, fixed steps,
 * updates and drawn frames. StepClock stands in for such a clock: it saves up real time and pays
 * it out in steps of 1/60 s, or is held or forced to a given count. Tests set rt.FrameClock before
 * the frames they measure, and probe components record what ran in them.
 */
using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Tests;

public class FrameClockTests
{
    /// <summary>Steps as the real time comes, like a battle's clock; <see cref="Hold"/> stops them.</summary>
    sealed class StepClock : IFrameClock
    {
        /// <summary>
        /// Scaled time received but not yet spent on steps; the remainder carries over to the next
        /// frame.
        /// </summary>
        double m_owed;
        public double StepSeconds => 1.0 / 60.0;
        public bool Hold { get; set; }
        public int? Force { get; set; }

        public int StepsDue(double realDelta, float timeScale)
        {
            // A forced count skips the accounting and leaves m_owed alone. A held frame drops its
            // real time, so no catching up follows the hold.
            if (Force is int forced) return forced;
            if (Hold) return 0;
            m_owed += realDelta * timeScale;
            // The 1e-9 keeps rounding from losing a step when the sum lands just under a whole
            // one. A first frame of 28 ms is 1.68 steps: one runs and about 11.3 ms stays owed.
            int steps = (int)Math.Floor(m_owed / StepSeconds + 1e-9);
            m_owed -= steps * StepSeconds;
            return steps;
        }
    }

    /// <summary>Per frame that moved game time: its delta's bits, the fixed steps it ran and the time after it.</summary>
    static List<(int Delta, int Fixed, double Time)> Record(EngineRuntime rt, Action<int> beforeFrame, int frames)
    {
        var seen = new List<(int, int, double)>();
        int fixedSteps = 0;
        var probe = new SceneObject("probe").AddComponent<ActionComponent>();
        probe.OnFixedUpdate = () => fixedSteps++;
        probe.OnUpdate = () =>
        {
            // Frames in which game time stood still have a delta of 0 and are left out. Keeping
            // the delta as bits makes the comparison exact.
            if (rt.Clock.DeltaTime > 0) seen.Add((BitConverter.SingleToInt32Bits(rt.Clock.DeltaTime), fixedSteps, rt.Clock.TimeAsDouble));
            fixedSteps = 0;
        };
        for (int i = 0; i < frames; i++)
        {
            beforeFrame(i);
            rt.RunFrame();
        }
        return seen;
    }

    [Fact]
    public void Game_time_in_steps_is_the_same_whatever_the_frames_and_the_same_as_fixed_frames()
    {
        var fixedRun = TestRuntime.Create();
        var reference = Record(fixedRun, _ => { }, 600);

        var rt = TestRuntime.Create(out var backend, realClock: true);
        rt.FrameClock = new StepClock();
        // Frames of 5, 28 and 41 ms (the clock caps none of them), plus one held frame now and then.
        double[] lengths = [0.005, 0.028, 0.041];
        // With no step of its own, the backend's clock moves only by AdvanceClock, so the frame
        // lengths are those listed.
        backend.ClockStep = 0;
        var stepped = Record(rt, i => backend.AdvanceClock(lengths[i % 3]), 700);

        // 700 frames averaging 24.7 ms make about 17.3 s, or some 1,036 steps, enough to cover the
        // 600 of the reference.
        Assert.True(stepped.Count >= reference.Count, $"{stepped.Count} steps in 700 frames");
        Assert.Equal(reference, stepped.Take(reference.Count));
    }

    [Fact]
    public void A_held_frame_is_drawn_and_takes_input_but_game_time_and_fixed_steps_stand_still()
    {
        var rt = TestRuntime.Create(out var backend);
        var clock = new StepClock();
        rt.FrameClock = clock;
        int fixedSteps = 0;
        new SceneObject("probe").AddComponent<ActionComponent>().OnFixedUpdate = () => fixedSteps++;
        rt.RunFrames(3);
        double time = rt.Clock.TimeAsDouble;
        double unscaled = rt.Clock.UnscaledTimeAsDouble;
        int rendered = backend.FramesRendered;
        // Drops the steps counted in the three frames before, so that only the held frame is
        // measured.
        fixedSteps = 0;

        clock.Hold = true;
        backend.TapKey(Key.Space);
        rt.RunFrame();

        Assert.Equal(time, rt.Clock.TimeAsDouble);
        Assert.Equal(0f, rt.Clock.DeltaTime);
        Assert.Equal(0, fixedSteps);
        Assert.Equal(0, rt.LastSteps);
        Assert.True(rt.Clock.UnscaledTimeAsDouble > unscaled);
        Assert.Equal(rendered + 1, backend.FramesRendered);
        Assert.True(rt.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void Catching_up_runs_every_step_as_a_frame_but_draws_and_polls_only_the_last()
    {
        var rt = TestRuntime.Create(out var backend);
        var clock = new StepClock();
        rt.FrameClock = clock;
        // This step runs before the probe exists: the probe sees five updates, but game time ends
        // at 1 + 5 = 6 steps.
        rt.RunFrame();
        var updates = new List<bool>();
        new SceneObject("probe").AddComponent<ActionComponent>().OnUpdate = () => updates.Add(rt.Input.GetKeyDown(Key.Space));
        int rendered = backend.FramesRendered;

        clock.Force = 5;
        backend.TapKey(Key.Space);
        rt.RunFrame();

        // The key is seen once, in the frame that took input; the first frame also starts the probe.
        Assert.Equal([false, false, false, false, true], updates);
        Assert.Equal(rendered + 1, backend.FramesRendered);
        Assert.Equal(5, rt.LastSteps);
        Assert.Equal(6.0 / 60.0, rt.Clock.TimeAsDouble, 12);
    }

    [Fact]
    public void A_frame_that_catches_up_reports_the_update_cost_of_all_its_steps()
    {
        var rt = TestRuntime.Create(out _);
        var clock = new StepClock();
        rt.FrameClock = clock;
        rt.RunFrame();
        // Each step costs at least 4 ms; the drawn frame's own share alone would be one of them.
        new SceneObject("probe").AddComponent<ActionComponent>().OnUpdate = () => Thread.Sleep(4);
        // Starts the probe, so that it is already running in the measured frame.
        rt.RunFrame();

        clock.Force = 5;
        rt.RunFrame();

        Assert.True(rt.LastUpdateMilliseconds >= 5 * 4, $"{rt.LastUpdateMilliseconds:F1} ms for 5 steps");
    }
}
