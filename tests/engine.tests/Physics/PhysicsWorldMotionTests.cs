/*
 * Checks how bodies move in a bare physics world: the effect of impulse, mass and damping, the
 * refusal of invalid values, rolling contact on a globe, and repeatable results. The world adds no
 * gravity, so each test applies its own impulses before each call to Step. Velocities and radii
 * are compared with tolerances or ranges, whereas the repeatability test compares raw bits and
 * event counts from two separate runs.
 */
using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class PhysicsWorldMotionTests
{
    const float DT = PhysicsWorld.DEFAULT_STEP;

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0.1f)]
    [InlineData(0.5f, 1f)]
    public void Impulse_each_step_with_damping_gives_the_expected_velocity(float mass, float damping)
    {
        using var world = new PhysicsWorld();
        var body = world.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity);
        world.AddSphere(body, 0.5f, Vector3.Zero);
        body.Mass = mass;
        body.LinearDamping = damping;
        const float ACCELERATION = 10f;

        float expected = 0;
        for (int i = 0; i < 25; i++)
        {
            // Scaling the impulse by the mass cancels the body's division by it, so the same
            // velocity is expected for each mass.
            body.ApplyImpulse(new Vector3(ACCELERATION * mass * DT, 0, 0));
            world.Step(DT);
            // Damping is a fraction lost per step, not per second, and is applied after the
            // impulse. A damping of 0.1 keeps 90 percent of the new velocity, and 1 leaves the
            // body at rest after every step.
            expected = (expected + ACCELERATION * DT) * (1 - damping);
        }

        Assert.Equal(expected, body.Velocity.X, 4);
        Assert.Equal(mass, body.Mass);
    }

    [Fact]
    public void Bad_values_are_refused()
    {
        using var world = new PhysicsWorld();
        var body = world.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        // Damping may range up to 1, which the theory above uses; 1.5 would reverse the velocity.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.LinearDamping = 1.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.AddSphere(body, -1, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.AddBox(body, new Vector3(1, 0, 1), Vector3.Zero, Quaternion.Identity));
        // Layers are bits of a 32-bit mask, so 31 is the highest. In C#, 1 << 32 wraps round to 1
        // and would mean layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.AddSphere(body, 1, Vector3.Zero, layer: 32));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(0));
    }

    [Fact]
    public void A_sphere_driven_around_the_globe_at_the_fixed_step_neither_sinks_nor_jumps()
    {
        using var world = new PhysicsWorld();
        var globe = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        world.AddSphere(globe, 5f, Vector3.Zero);
        // 5.5 is exactly the globe's radius plus the ball's, so the ball starts just touching.
        var unit = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 5.5f, 0), Quaternion.Identity);
        world.AddSphere(unit, 0.5f, Vector3.Zero);
        unit.AllowRotation = false;
        unit.LinearDamping = 0.02f;
        float minR = float.MaxValue, maxR = 0;
        var heading = Vector3.UnitX;

        for (int i = 0; i < 500; i++)
        {
            var p = unit.Position;
            var up = Vector3.Normalize(p);
            // Removing the part along up keeps the heading tangent to the globe as the ball
            // travels. Without this it would soon point into or away from the ground.
            heading = Vector3.Normalize(heading - up * Vector3.Dot(heading, up));
            // The pull of 20 always acts, while the drive of 10 is cut once the speed along the
            // heading reaches 3.
            var force = -up * 20f + (Vector3.Dot(unit.Velocity, heading) < 3f ? heading * 10f : Vector3.Zero);
            unit.ApplyImpulse(force * unit.Mass * DT);
            world.Step(DT);
            // The first 25 steps are left out so that settling does not widen the measured range.
            if (i < 25) continue;
            float r = unit.Position.Length();
            minR = MathF.Min(minR, r);
            maxR = MathF.Max(maxR, r);
        }

        Assert.InRange(minR, 5.47f, 5.5f);
        Assert.InRange(maxR, 5.48f, 5.52f);
        Assert.True(unit.Velocity.Length() > 2.5f, $"speed {unit.Velocity.Length()}");
        Assert.Equal(Quaternion.Identity, unit.Rotation);
    }

    [Fact]
    public void The_same_scenario_twice_gives_bit_identical_positions()
    {
        Assert.Equal(Scenario(), Scenario());
    }

    static List<int> Scenario()
    {
        using var world = new PhysicsWorld();
        var globe = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        world.AddSphere(globe, 5f, Vector3.Zero);
        var random = new Random(7);
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < 120; i++)
        {
            // The fixed seed gives both runs the same directions. At 5.6 from the centre, a ball
            // of radius 0.4 starts 0.2 above the surface.
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var b = world.CreateBody(BodyKind.Dynamic, d * 5.6f, Quaternion.Identity);
            world.AddSphere(b, 0.4f, Vector3.Zero);
            // Every third body also carries a larger trigger, and every second one may rotate, so
            // triggers and rotation take part in the comparison.
            if (i % 3 == 0) world.AddSphere(b, 0.6f, Vector3.Zero, isTrigger: true);
            b.AllowRotation = i % 2 == 0;
            bodies.Add(b);
        }
        var bits = new List<int>();
        var target = new Vector3(0, 5, 0);
        for (int step = 0; step < 200; step++)
        {
            foreach (var b in bodies)
            {
                var up = Vector3.Normalize(b.Position);
                var toward = target - b.Position;
                // Only the part along the surface is kept, so the bodies crowd together toward the
                // target at the top and collide a lot.
                toward -= up * Vector3.Dot(toward, up);
                b.ApplyImpulse((-up * 20f + Vector3.Normalize(toward) * 8f) * DT);
            }
            world.Step(DT);
            // Counting events on each step also exposes runs that differ along the way but end in
            // the same place.
            bits.Add(world.TriggerEvents.Count);
            bits.Add(world.ContactEvents.Count);
        }
        foreach (var b in bodies)
        {
            // Comparing bit patterns leaves no tolerance, so even a difference in the last digit
            // fails the test.
            bits.Add(BitConverter.SingleToInt32Bits(b.Position.X));
            bits.Add(BitConverter.SingleToInt32Bits(b.Position.Y));
            bits.Add(BitConverter.SingleToInt32Bits(b.Position.Z));
            bits.Add(BitConverter.SingleToInt32Bits(b.Rotation.W));
        }
        return bits;
    }
}
