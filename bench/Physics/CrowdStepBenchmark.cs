using BenchmarkDotNet.Attributes;
using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Platform;

namespace Spherefront.Bench.Physics;

/// <summary>The globe of spheres set up as the battle sets up its units: a solid sphere on a unit layer and a
/// slightly larger trigger sphere on a child object, on a sensor layer that meets only the globe.</summary>
[MemoryDiagnoser]
public class CrowdStepBenchmark
{
    const int UNIT_LAYER = 10;
    const int SENSOR_LAYER = 11;
    const float SENSOR_MARGIN = 0.05f;

    EngineRuntime _runtime = null!;
    PhysicsScene _physics = null!;
    Rigidbody[] _units = [];

    [Params(500, 1000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new NullBackend(), new EngineOptions { ConsoleLog = false, FixedDeltaTime = GlobeLayout.Step });
        _physics = PhysicsScene.Of(_runtime)!;
        for (int layer = 0; layer < Layers.COUNT; layer++)
            _physics.World.IgnoreLayerCollision(SENSOR_LAYER, layer, layer != Layers.DEFAULT);
        var globe = new SceneObject("Globe");
        globe.AddComponent<SphereCollider>().Radius = GlobeLayout.GlobeRadius;
        var positions = GlobeLayout.Positions(Units);
        _units = new Rigidbody[Units];
        for (int i = 0; i < Units; i++)
        {
            var unit = new SceneObject("Unit") { Layer = UNIT_LAYER };
            unit.Transform.Position = positions[i];
            unit.AddComponent<SphereCollider>().Radius = GlobeLayout.UnitRadius;
            var body = unit.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            var sensor = new SceneObject("Sensor", unit.Transform) { Layer = SENSOR_LAYER };
            var trigger = sensor.AddComponent<SphereCollider>();
            trigger.Radius = GlobeLayout.UnitRadius + SENSOR_MARGIN;
            trigger.IsTrigger = true;
            _units[i] = body;
        }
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
