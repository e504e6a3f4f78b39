using System.Reflection;
using BenchmarkDotNet.Attributes;
using Game;
using Spherefront.Ecs;

namespace Spherefront.Bench.Battle;

/// <summary>
/// The battle's own shooting pass at 500 live units, taken out of the frame: each iteration first runs a battle
/// frame without it (so units walk and push as usual), then measures the pass, with the shooters' remembered
/// clear sight on or off (off: every sight check casts its ray, as before). The choices are the same either way.
/// </summary>
[MemoryDiagnoser]
public class SightMemoryBenchmark
{
    BattleRig m_rig = null!;
    SShooting m_shooting = null!;

    [Params(500)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool SightMemory { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_rig = new BattleRig(Units);
        var field = typeof(EcsSimulationHolderBase).GetField("m_updateSystems", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("the host's update pipeline is not where the benchmark expects it");
        var systems = (EcsSystems)field.GetValue(m_rig.Host)!;
        var all = systems.GetAllSystems();
        int index = Enumerable.Range(0, all.Count).Single(i => all[i] is SShooting);
        m_shooting = (SShooting)all[index];
        m_shooting.useSightMemory = SightMemory;
        // The frame runs everything else; the pass runs once per frame, here.
        systems.SetRunSystemState(index, false);
    }

    [GlobalCleanup]
    public void Cleanup() => m_rig.Dispose();

    [IterationSetup]
    public void NextFrame() => m_rig.Runtime.RunFrame();

    [Benchmark]
    public void Pass() => m_shooting.Run();
}
