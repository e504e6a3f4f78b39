using BenchmarkDotNet.Attributes;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Bench.Physics;

/// <summary>
/// Units built like the battle's: under one container object, each a solid sphere with a rigid body, a ground
/// trigger on a child with its handler, a handful of other components and fourteen parts in two levels whose world
/// matrices are read after every step (as drawing does). One operation is one physics stage step with its forces,
/// transform sync, write-back and trigger callbacks, plus that read of the parts.
/// </summary>
[MemoryDiagnoser]
public class UnitSceneStepBenchmark
{
    const int PARTS = 7;
    const int UNIT_LAYER = 8;
    // Meets only the globe's layer, as the battle's ground triggers do.
    const int SENSOR_LAYER = 9;

    EngineRuntime m_runtime = null!;
    PhysicsScene m_physics = null!;
    Rigidbody[] m_units = [];
    readonly List<Transform> m_parts = [];

    [Params(500)]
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
        var container = new SceneObject("Units");
        m_units = GlobeCrowd.AddUnits(Units, UNIT_LAYER, container.Transform, Decorate);
        for (int i = 0; i < 100; i++) Step();
    }

    void Decorate(SceneObject unit)
    {
        unit.AddComponent<Idle>();
        unit.AddComponent<Idle>();
        unit.AddComponent<Idle>();
        GlobeCrowd.AddGroundSensor(unit, "Ground", SENSOR_LAYER, 0.05f).AddComponent<GroundCounter>();
        for (int k = 0; k < PARTS; k++)
        {
            var part = new SceneObject("Part", unit.Transform);
            part.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.05f * k, 0.02f);
            var piece = new SceneObject("Piece", part.Transform);
            piece.Transform.LocalPosition = new System.Numerics.Vector3(0.01f, 0.02f, 0);
            m_parts.Add(part.Transform);
            m_parts.Add(piece.Transform);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_runtime.Dispose();

    [Benchmark]
    public float Step()
    {
        GlobeCrowd.DriveAndStep(m_physics, m_units, Moving);
        float sum = 0;
        foreach (var t in m_parts) sum += t.LocalToWorldMatrix.M42;
        return sum;
    }

    sealed class Idle : ViewComponent { }

    sealed class GroundCounter : ViewComponent, ITriggerHandler
    {
        public int Stays;
        public void OnTriggerEnter(Collider other) { }
        public void OnTriggerStay(Collider other) => Stays++;
        public void OnTriggerExit(Collider other) { }
    }
}
