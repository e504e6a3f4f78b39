using System.Diagnostics;
using Spherefront.Engine;

namespace Spherefront.Bench.Battle;

/// <summary>
/// Times the frame's update and late-update walks: a component before every other one opens each walk, one
/// after all of them closes it. The update walk holds the battle's per-frame pipeline as well as the update views.
/// </summary>
sealed class PhaseProbe
{
    long m_updateStart, m_lateStart;

    public long UpdateTicks { get; private set; }
    public long LateTicks { get; private set; }

    public void Reset()
    {
        UpdateTicks = 0;
        LateTicks = 0;
    }

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void Attach(SceneObject holder)
    {
        holder.AddComponent<Opening>().m_probe = this;
        holder.AddComponent<Closing>().m_probe = this;
    }

    [RunOrder(int.MinValue)]
    sealed class Opening : ViewComponent
    {
        internal PhaseProbe? m_probe;

        protected override void Update() => m_probe!.m_updateStart = Stopwatch.GetTimestamp();

        protected override void LateUpdate() => m_probe!.m_lateStart = Stopwatch.GetTimestamp();
    }

    // Among the other last ones it runs by when it was enabled: made after the scene's, so after them.
    [RunOrder(int.MaxValue)]
    sealed class Closing : ViewComponent
    {
        internal PhaseProbe? m_probe;

        protected override void Update() => m_probe!.UpdateTicks += Stopwatch.GetTimestamp() - m_probe.m_updateStart;

        protected override void LateUpdate() => m_probe!.LateTicks += Stopwatch.GetTimestamp() - m_probe.m_lateStart;
    }
}
