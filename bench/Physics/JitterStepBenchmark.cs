/*
 * Times one step of a bare Jitter2 world: a static globe with unit spheres resting on it. Setup
 * builds the world and runs 100 steps through the same Step that is then timed, so positions and
 * contacts carry over between timed calls. Step turns each unit's acceleration into an impulse and
 * then advances the world.
 */
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spherefront.Bench.Physics;

/// <summary>Jitter2 alone, set up the way the engine uses it: the floor cost of one physics step.</summary>
[MemoryDiagnoser]
public class JitterStepBenchmark
{
    World m_world = null!;
    RigidBody[] m_units = [];

    [Params(250, 1000, 2000)]
    public int Units { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Gravity is zero because Step pulls each unit towards the globe's centre itself. Without
        // deactivation, resting units stay awake and are still simulated.
        m_world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false, Gravity = JVector.Zero };
        var globe = m_world.CreateRigidBody();
        globe.AddShape(new SphereShape(GlobeLayout.GLOBE_RADIUS));
        globe.MotionType = MotionType.Static;
        var positions = GlobeLayout.Positions(Units);
        m_units = new RigidBody[Units];
        for (int i = 0; i < Units; i++)
        {
            var b = m_world.CreateRigidBody();
            b.AddShape(new SphereShape(GlobeLayout.UNIT_RADIUS));
            // Comes after AddShape, which would otherwise overwrite the mass with one computed
            // from the shape.
            b.SetMassInertia(1f);
            b.AllowedMotion = MotionAxes.Linear;
            b.Position = new JVector(positions[i].X, positions[i].Y, positions[i].Z);
            m_units[i] = b;
        }
        // Let contacts settle so "resting" measures resting.
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => m_world.Dispose();

    [Benchmark]
    public void Step()
    {
        float dt = GlobeLayout.STEP;
        foreach (var b in m_units)
        {
            var p = b.Position;
            var v = b.Velocity;
            var a = GlobeLayout.Acceleration(new(p.X, p.Y, p.Z), new(v.X, v.Y, v.Z), Moving);
            // Mass times acceleration times time: at mass 1, a pull of 20 over 0.02 s changes
            // velocity by 0.4.
            var impulse = new JVector(a.X, a.Y, a.Z) * (b.Mass * dt);
            b.ApplyImpulse(impulse, true);
        }
        m_world.Step(dt, false);
    }
}
