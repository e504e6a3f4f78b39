using System.Diagnostics;
using Spherefront.Engine;

namespace Game.Headless;

/// <summary>
/// Times the update and fixed-update phases of a headless run: the first probe runs before every
/// other component, the last after all of them, so between them lie the battle's two pipelines.
/// </summary>
sealed class FrameProbe
{
    long m_updateStart, m_fixedStart, m_physicsStart;

    public long UpdateTicks { get; private set; }
    public long FixedTicks { get; private set; }
    public long PhysicsTicks { get; private set; }

    public void BeginUpdate() => m_updateStart = Stopwatch.GetTimestamp();
    public void EndUpdate() => UpdateTicks += Stopwatch.GetTimestamp() - m_updateStart;
    public void BeginFixed() => m_fixedStart = Stopwatch.GetTimestamp();
    public void EndFixed() => FixedTicks += Stopwatch.GetTimestamp() - m_fixedStart;
    public void BeginPhysics() => m_physicsStart = Stopwatch.GetTimestamp();
    public void EndPhysics() => PhysicsTicks += Stopwatch.GetTimestamp() - m_physicsStart;

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Physics stages around the engine's own physics step (which must be added between them).</summary>
    public sealed class PhysicsBegin(FrameProbe probe) : IPhysicsStage
    {
        public void Step(float dt) => probe.BeginPhysics();
    }

    public sealed class PhysicsEnd(FrameProbe probe) : IPhysicsStage
    {
        public void Step(float dt) => probe.EndPhysics();
    }
}
