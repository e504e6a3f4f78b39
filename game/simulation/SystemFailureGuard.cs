using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Keeps one failing system from taking a pipeline down: its exceptions are logged (the logger keeps
/// repeats short), the systems after it still run, and once it has failed
/// <see cref="STOP_AFTER_FAILED_RUNS"/> runs in a row it is turned off for the rest of the battle.
/// </summary>
public sealed class SystemFailureGuard
{
    public const int STOP_AFTER_FAILED_RUNS = 5;

    readonly string m_pipeline;
    readonly Func<Logger> m_logger;
    readonly Dictionary<IEcsRunSystem, (long LastRun, int Streak)> m_failures = new(ReferenceEqualityComparer.Instance);
    long m_run;

    public SystemFailureGuard(string pipeline, Func<Logger> logger)
    {
        m_pipeline = pipeline;
        m_logger = logger;
    }

    /// <summary>Puts the guard on a pipeline; call <see cref="BeginRun"/> before each of its runs.</summary>
    public void Attach(EcsSystems systems) => systems.RunFailed = OnRunFailed;

    public void BeginRun() => m_run++;

    /// <summary>Systems this guard has turned off.</summary>
    public List<string> Stopped { get; } = new();

    bool OnRunFailed(IEcsRunSystem system, Exception exception)
    {
        string name = system.GetType().Name;
        var logger = m_logger();
        logger.Exception(exception, $"{name} ({m_pipeline})");
        var (lastRun, streak) = m_failures.GetValueOrDefault(system);
        streak = lastRun == m_run - 1 && streak > 0 ? streak + 1 : 1;
        m_failures[system] = (m_run, streak);
        if (streak < STOP_AFTER_FAILED_RUNS) return false;
        Stopped.Add(name);
        logger.Error($"{name} failed {streak} runs in a row and is stopped; the rest of the game keeps running. Last error: {exception.GetType().Name}: {exception.Message}");
        return true;
    }
}
