/*
 * Measures elapsed time with two stages that share one start stamp, so each Open stage must run
 * before its Close stage, and pairs of one timer cannot nest.
 */
using System.Diagnostics;
using Spherefront.Engine;

namespace Spherefront.Bench.Battle;

/// <summary>Times what runs between its opening and closing physics stages, summed over the run.</summary>
sealed class StageTimer
{
    long m_start;

    public long Ticks { get; private set; }
    public int Count { get; private set; }

    /// <summary>
    /// Zero before the first step; 20,000 ticks at 10,000,000 per second over 2 steps give 1 ms.
    /// </summary>
    public double MeanMilliseconds => Count == 0 ? 0 : Ticks * 1000.0 / Stopwatch.Frequency / Count;

    public void Reset()
    {
        Ticks = 0;
        Count = 0;
    }

    public IPhysicsStage Open() => new Stage(() => m_start = Stopwatch.GetTimestamp());

    public IPhysicsStage Close() => new Stage(() =>
    {
        Ticks += Stopwatch.GetTimestamp() - m_start;
        Count++;
    });

    sealed class Stage(Action action) : IPhysicsStage
    {
        public void Step(float dt) => action();
    }
}
