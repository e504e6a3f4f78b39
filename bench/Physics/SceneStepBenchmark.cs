using BenchmarkDotNet.Attributes;
using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Platform;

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
        _runtime = new EngineRuntime(new NullBackend(), new EngineOptions { ConsoleLog = false, FixedDeltaTime = GlobeLayout.Step });
        var globe = new SceneObject("Globe");
        globe.AddComponent<SphereCollider>().Radius = GlobeLayout.GlobeRadius;
        var positions = GlobeLayout.Positions(Units);
        _units = new Rigidbody[Units];
        for (int i = 0; i < Units; i++)
        {
            var unit = new SceneObject("Unit");
            unit.Transform.Position = positions[i];
            unit.AddComponent<SphereCollider>().Radius = GlobeLayout.UnitRadius;
            var body = unit.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            _units[i] = body;
        }
        _physics = PhysicsScene.Of(_runtime)!;
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step()
    {
        foreach (var b in _units)
            b.AddForce(GlobeLayout.Acceleration(b.Transform.Position, b.Velocity, Moving), ForceMode.Acceleration);
        _physics.Step(GlobeLayout.Step);
    }
}
