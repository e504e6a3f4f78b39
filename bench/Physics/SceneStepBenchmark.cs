using BenchmarkDotNet.Attributes;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Bench.Physics;

/// <summary>The same globe of spheres as <see cref="JitterStepBenchmark"/>, built from scene objects with
/// rigid bodies and colliders: one physics stage step including forces, transform sync and callbacks.</summary>
[MemoryDiagnoser]
public class SceneStepBenchmark
{
    EngineRuntime m_runtime = null!;
    PhysicsScene m_physics = null!;
    Rigidbody[] m_units = [];

    [Params(250, 1000, 2000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_runtime = GlobeCrowd.NewRuntime();
        GlobeCrowd.AddGlobe();
        m_units = GlobeCrowd.AddUnits(Units);
        m_physics = PhysicsScene.Of(m_runtime)!;
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_runtime.Dispose();

    [Benchmark]
    public void Step() => GlobeCrowd.DriveAndStep(m_physics, m_units, Moving);
}
