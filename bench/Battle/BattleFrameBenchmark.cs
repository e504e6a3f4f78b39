using BenchmarkDotNet.Attributes;

namespace Spherefront.Bench.Battle;

/// <summary>
/// One whole battle frame: input, the per-frame pipeline (targeting and shooting included), the
/// physics-step pipeline, one physics step, late work and the headless render. The physics step
/// inside those same frames is timed on its own and printed at the end of each case, and within it
/// Jitter2's World.Step alone, so the frame can be set against the raw step of the very same bodies in
/// the same run. The units' pairs now come from the engine's sphere grid just before that call (work
/// Jitter2's broad phase did inside it before), so its time is printed beside it.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    BattleRig m_rig = null!;
    (long, long, long) m_start;

    [Params(250, 500, 1000, 2000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_rig = new BattleRig(Units);
        if (m_rig.LiveUnits != Units)
        {
            throw new InvalidOperationException($"{m_rig.LiveUnits} live units instead of {Units}");
        }
        m_start = m_rig.PhysicsTicks();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// physics step inside the frames, {Units} units: {m_rig.PhysicsSince(m_start)}");
        m_rig.Dispose();
    }

    [Benchmark]
    public void Frame() => m_rig.Runtime.RunFrame();
}
