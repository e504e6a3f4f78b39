/*
 * Runs one crowded scene twice from the same seed and demands identical results, down to the last
 * bit of each position and each log entry. Run builds a fresh runtime, steers 80 balls over the
 * globe for 150 frames and returns the position bits with the recorder's log.
 */
using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class SceneDeterminismTests
{
    [Fact]
    public void The_same_battle_of_balls_twice_gives_bit_identical_transforms_and_callbacks()
    {
        var (first, firstLog) = Run();
        var (second, secondLog) = Run();

        Assert.Equal(first, second);
        Assert.Equal(firstLog, secondLog);
        // Two empty logs would also be equal, so the run must have recorded something.
        Assert.NotEmpty(firstLog);
    }

    static (List<int> bits, List<string> log) Run()
    {
        using var rt = PhysicsRig.Runtime();
        var globe = PhysicsRig.Globe();
        var log = globe.AddComponent<TriggerRecorder>();
        var random = new Random(11);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 80; i++)
        {
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var (unit, body, _) = PhysicsRig.Ball("unit" + i, d * 5.8f);
            body.Drag = 1f;
            var sensor = new SceneObject("sensor" + i, unit.Transform);
            var trigger = sensor.AddComponent<SphereCollider>();
            trigger.Radius = 0.6f;
            trigger.IsTrigger = true;
            bodies.Add(body);
        }
        var target = new Vector3(0, 5, 0);
        for (int frame = 0; frame < 150; frame++)
        {
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                var up = Vector3.Normalize(p);
                var toward = target - p;
                b.PullToCentre();
                // Removing the part of toward that lies along up leaves a push along the surface,
                // which crowds the balls together near the target.
                b.AddForce(Vector3.Normalize(toward - up * Vector3.Dot(toward, up)) * 6f);
            }
            rt.RunFrame();
        }
        var bits = new List<int>();
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            // Raw bits are stricter than comparing floats, where 0 and -0 count as equal.
            bits.Add(BitConverter.SingleToInt32Bits(p.X));
            bits.Add(BitConverter.SingleToInt32Bits(p.Y));
            bits.Add(BitConverter.SingleToInt32Bits(p.Z));
        }
        return (bits, log.Log);
    }
}
