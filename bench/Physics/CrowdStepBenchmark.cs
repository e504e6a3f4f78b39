using BenchmarkDotNet.Attributes;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Bench.Physics;

/// <summary>The globe of spheres set up as the battle sets up its units: a solid sphere on a unit layer and a
/// slightly larger trigger sphere on a child object, on a sensor layer that meets only the globe.</summary>
[MemoryDiagnoser]
public class CrowdStepBenchmark
{
    const int UNIT_LAYER = 10;
    const int SENSOR_LAYER = 11;
    const float SENSOR_MARGIN = 0.05f;

    EngineRuntime m_runtime = null!;
    PhysicsScene m_physics = null!;
    Rigidbody[] m_units = [];

    [Params(500, 1000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_runtime = GlobeCrowd.NewRuntime();
        m_physics = PhysicsScene.Of(m_runtime)!;
        GlobeCrowd.SensorsMeetOnlyTheGlobe(m_physics, SENSOR_LAYER);
        GlobeCrowd.AddGlobe();
        m_units = GlobeCrowd.AddUnits(Units, UNIT_LAYER,
            decorate: unit => GlobeCrowd.AddGroundSensor(unit, "Sensor", SENSOR_LAYER, SENSOR_MARGIN));
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_runtime.Dispose();

    [Benchmark]
    public void Step() => GlobeCrowd.DriveAndStep(m_physics, m_units, Moving);
}
