using BenchmarkDotNet.Attributes;
using Game;
using Spherefront.Ecs;

namespace Spherefront.Bench.Battle;

/// <summary>
/// One targeting pass over the battle with every shooter searching afresh (aims are dropped first, so
/// no one keeps a target): the grid-backed search against the plain linear walk, with and without sight rays.
/// </summary>
[MemoryDiagnoser]
public class TargetingBenchmark
{
    BattleRig m_rig = null!;
    EcsSystems m_systems = null!;
    SShooting m_shooting = null!;

    [Params(250, 1000, 2000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool SpatialIndex { get; set; }

    /// <summary>With sight off no ray is cast: what is left is the candidate search and the surface distances.</summary>
    [Params(true, false)]
    public bool Sight { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_rig = new BattleRig(Units);
        m_rig.Host.SimulationConfig.general.checkVisibilityForShooting = Sight;
        m_shooting = new SShooting { UseSpatialIndex = SpatialIndex };
        m_systems = new EcsSystems(m_rig.World);
        m_systems.Add(new DropAiming());
        m_systems.OneFrame<CEventQueue<OnDealDamage>>();
        m_systems.Add(m_shooting);
        m_systems.Inject(m_rig.Host.SimulationConfig);
        m_systems.ProcessInjects();
        m_systems.Init();
    }

    [GlobalCleanup]
    public void Cleanup() => m_rig.Dispose();

    [Benchmark]
    public void Pass() => m_systems.Run();
}
