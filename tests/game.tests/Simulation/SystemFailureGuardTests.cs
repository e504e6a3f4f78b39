/*
 * Checks that a guard attached to a list of ECS systems stops a system that throws in several runs
 * in a row, while the other systems keep running. The tests build a small list from counting and
 * throwing systems, then call the guard's BeginRun before each pass over the list. The last test
 * sets off the same failure inside a whole headless battle and reads the errors that the result
 * reports.
 */
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests;

public class SystemFailureGuardTests
{
    sealed class SCount : IEcsRunSystem
    {
        public int Runs;
        public void Run() => Runs++;
    }

    /// <summary>Throws on the runs it is told to, as a system fed a non-finite force would.</summary>
    sealed class SFailing(Func<int, bool> failsOn) : IEcsRunSystem
    {
        public int Runs;
        public void Run()
        {
            // The counter goes up before the predicate is asked, so the first run is number 1 and
            // a run that throws is still counted.
            if (failsOn(++Runs)) throw new ArithmeticException("non-finite force");
        }
    }

    /// <summary>
    /// Attaches the guard before Init and gives it a logger that writes into a capture sink, so
    /// tests can read its messages as well as the run counts.
    /// </summary>
    static (EcsSystems Systems, SystemFailureGuard Guard, CaptureLogSink Log) Pipeline(params IEcsRunSystem[] systems)
    {
        var logger = new Logger();
        var capture = new CaptureLogSink();
        logger.AddSink(capture);
        var list = new EcsSystems(new EcsWorld(), "FixedUpdate");
        foreach (var s in systems) list.Add(s);
        var guard = new SystemFailureGuard("FixedUpdate", () => logger);
        guard.Attach(list);
        list.Init();
        return (list, guard, capture);
    }

    static void Run(EcsSystems systems, SystemFailureGuard guard, int times)
    {
        for (int i = 0; i < times; i++)
        {
            guard.BeginRun();
            systems.Run();
        }
    }

    [Fact]
    public void A_system_failing_every_run_is_stopped_and_the_others_keep_running()
    {
        var before = new SCount();
        var failing = new SFailing(_ => true);
        var after = new SCount();
        var (systems, guard, log) = Pipeline(before, failing, after);
        Run(systems, guard, 600);

        Assert.Equal(600, before.Runs);
        Assert.Equal(600, after.Runs);
        // The 600 passes call this system only until the limit, 5 in the message below, is
        // reached.
        Assert.Equal(SystemFailureGuard.STOP_AFTER_FAILED_RUNS, failing.Runs);
        Assert.Equal(["SFailing"], guard.Stopped);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("SFailing failed 5 runs in a row and is stopped"));
        // Full stacks only for the first few.
        Assert.Equal(Logger.EXCEPTION_STACKS_SHOWN, log.Entries.Count(e => e.Exception != null));
    }

    [Fact]
    public void A_system_that_fails_now_and_then_is_kept()
    {
        // Even runs throw, so 50 of the 100 runs fail but never two in a row, and the system is
        // not stopped.
        var failing = new SFailing(run => run % 2 == 0);
        var (systems, guard, _) = Pipeline(failing);
        Run(systems, guard, 100);
        Assert.Equal(100, failing.Runs);
        Assert.Empty(guard.Stopped);
    }

    [Fact]
    public void Without_a_guard_the_exception_leaves_the_run()
    {
        var list = new EcsSystems(new EcsWorld());
        list.Add(new SFailing(_ => true));
        list.Init();
        Assert.Throws<ArithmeticException>(list.Run);
    }
}

public class SystemFailureInBattleTests
{
    [Fact]
    public void A_battle_whose_units_push_with_an_infinite_force_stops_that_system_and_plays_on()
    {
        // The loader refuses such a value; set after loading, it reaches the physics, which throws every step.
        var result = HeadlessBattle.Run(5, BotSides.Both, 40, c =>
        {
            foreach (var unit in c.units.units) unit.movingForce = float.PositiveInfinity;
        });
        // The battle still covers the 40 seconds asked for, so the failing system did not cut it
        // short.
        Assert.Equal(40, result.Seconds, 0.1);
        Assert.True(result.Team1.Units + result.Team2.Units > 0, "no units were made");
        Assert.Contains(result.Errors, e => e.StartsWith("SMoveUnits failed 5 runs in a row and is stopped; the rest of the game keeps running"));
    }
}
