using BenchmarkDotNet.Attributes;
using Game;
using Game.Simulation;
using Spherefront.Ecs;

namespace Spherefront.Bench.Battle;

/// <summary>
/// The battle's per-unit passes one at a time over the crowd of the battle rig, nothing stepped between calls:
/// what each pass costs beside the rest of the frame, and what changes in how they walk their filters buy.
/// The shooting pass keeps its aims, as in play: most shooters keep their target and few search.
/// </summary>
public class UnitPassesBenchmark
{
    BattleRig m_rig = null!;
    EcsSystems m_gravity = null!;
    EcsSystems m_walking = null!;
    EcsSystems m_flying = null!;
    EcsSystems m_shooting = null!;

    [Params(1000, 4000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_rig = new BattleRig(Units);
        m_gravity = Pass(new SGravity());
        m_walking = Pass(new SMoveUnits());
        m_flying = Pass(new SFlying());
        m_shooting = Pass(new SShooting());
    }

    EcsSystems Pass(IEcsSystem system)
    {
        var systems = new EcsSystems(m_rig.World);
        systems.Add(system);
        // Damage queued by the shots is dropped each pass, so the queues do not grow over the iterations.
        systems.OneFrame<CEventQueue<OnDealDamage>>();
        systems.Inject(m_rig.Host.SimulationConfig);
        systems.ProcessInjects();
        systems.Init();
        return systems;
    }

    [GlobalCleanup]
    public void Cleanup() => m_rig.Dispose();

    [Benchmark]
    public void Gravity() => m_gravity.Run();

    [Benchmark]
    public void Walking() => m_walking.Run();

    [Benchmark]
    public void Flying() => m_flying.Run();

    [Benchmark]
    public void Shooting() => m_shooting.Run();
}
