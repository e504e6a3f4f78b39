using BenchmarkDotNet.Attributes;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Bench.Physics;

/// <summary>The globe of spheres with a ground test per unit: a slightly larger trigger sphere on a child object,
/// on a sensor layer that meets only the globe (as the battle's units had it), or the same sphere measured against
/// the globe after each step with <see cref="SphereCollider.TouchedAtLastStep"/> (as they have it now).</summary>
[MemoryDiagnoser]
public class CrowdStepBenchmark
{
    const int UNIT_LAYER = 10;
    const int SENSOR_LAYER = 11;
    const float SENSOR_MARGIN = 0.05f;

    EngineRuntime m_runtime = null!;
    PhysicsScene m_physics = null!;
    Rigidbody[] m_units = [];
    SphereCollider m_globe = null!;
    int m_touching;

    [Params(500, 1000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    [Params(GroundTest.Trigger, GroundTest.Measured)]
    public GroundTest Ground { get; set; }

    public enum GroundTest
    {
        Trigger,
        Measured,
    }

    [GlobalSetup]
    public void Setup()
    {
        m_runtime = GlobeCrowd.NewRuntime();
        m_physics = PhysicsScene.Of(m_runtime)!;
        GlobeCrowd.SensorsMeetOnlyTheGlobe(m_physics, SENSOR_LAYER);
        m_globe = GlobeCrowd.AddGlobe();
        m_units = GlobeCrowd.AddUnits(Units, UNIT_LAYER, decorate: Ground == GroundTest.Trigger
            ? unit => GlobeCrowd.AddGroundSensor(unit, "Sensor", SENSOR_LAYER, SENSOR_MARGIN)
            : null);
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Ground == GroundTest.Measured) Console.WriteLine($"// {Units} units: {m_touching} ground answers were yes");
        m_runtime.Dispose();
    }

    [Benchmark]
    public void Step()
    {
        GlobeCrowd.DriveAndStep(m_physics, m_units, Moving);
        if (Ground == GroundTest.Measured)
        {
            foreach (var unit in m_units)
            {
                if (m_globe.TouchedAtLastStep(unit, GlobeLayout.UNIT_RADIUS + SENSOR_MARGIN)) m_touching++;
            }
        }
    }
}
