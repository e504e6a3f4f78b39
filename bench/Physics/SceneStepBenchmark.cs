using BenchmarkDotNet.Attributes;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Bench.Physics;

/// <summary>The same globe of spheres as <see cref="JitterStepBenchmark"/>, built from scene objects with
/// rigid bodies and colliders: one physics stage step including forces, transform sync and callbacks.</summary>
[MemoryDiagnoser]
public class SceneStepBenchmark
{
    EngineRuntime _runtime = null!;
    PhysicsScene _physics = null!;
    Rigidbody[] _units = [];

    [Params(250, 1000, 2000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = GlobeCrowd.NewRuntime();
        GlobeCrowd.AddGlobe();
        _units = GlobeCrowd.AddUnits(Units);
        _physics = PhysicsScene.Of(_runtime)!;
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step() => GlobeCrowd.DriveAndStep(_physics, _units, Moving);
}
