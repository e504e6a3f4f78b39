using BenchmarkDotNet.Attributes;

namespace Spherefront.Bench.Battle;

/// <summary>
/// The whole battle frame of <see cref="BattleFrameBenchmark"/> with the units' pairs from the engine's sphere grid
/// or from Jitter2's tree, in one run: the same pairs either way, so the frames do the same work apart from the
/// pair search, and the frame can be set against Jitter2's step on both sides.
/// </summary>
[MemoryDiagnoser]
public class BattlePairsBenchmark
{
    BattleRig m_rig = null!;
    (long, long, long) m_start;

    [Params(1000, 2000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool Grid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_rig = new BattleRig(Units, spherePairsFromGrid: Grid);
        m_start = m_rig.PhysicsTicks();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// grid {Grid}, {Units} units: physics step {m_rig.PhysicsSince(m_start)}");
        m_rig.Dispose();
    }

    [Benchmark]
    public void Frame() => m_rig.Runtime.RunFrame();
}
