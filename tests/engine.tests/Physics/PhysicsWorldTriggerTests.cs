/*
 * Drives PhysicsWorld directly, without scene objects, and checks the trigger and contact events
 * it leaves after each Step. The events describe the latest step only, so tests that span several
 * steps read them inside the loop. For triggers, a pair gives Enter, then Stay while it overlaps,
 * then one Exit, also when a shape is removed. The tests fix the order of events and which shape
 * is First as well as their number.
 */
using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class PhysicsWorldTriggerTests
{
    const float DT = PhysicsWorld.DEFAULT_STEP;

    /// <summary>
    /// The caller owns the world and must dispose it. The box faces lie at x = -1 and 1, so with
    /// the sphere's radius the centre is inside between -1.5 and 1.5.
    /// </summary>
    static (PhysicsWorld world, PhysicsShape trigger, PhysicsBody mover, PhysicsShape moverShape) Corridor()
    {
        // A 2-wide trigger box at the origin; a radius-0.5 sphere starts at x = -3 and moves +x at 5 units/s.
        var world = new PhysicsWorld();
        var zone = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var trigger = world.AddBox(zone, new Vector3(2, 2, 2), Vector3.Zero, Quaternion.Identity, isTrigger: true);
        var mover = world.CreateBody(BodyKind.Dynamic, new Vector3(-3, 0, 0), Quaternion.Identity);
        var shape = world.AddSphere(mover, 0.5f, Vector3.Zero);
        mover.Velocity = new Vector3(5, 0, 0);
        return (world, trigger, mover, shape);
    }

    [Fact]
    public void Passing_through_a_trigger_reports_enter_then_stays_then_one_exit_and_is_not_pushed()
    {
        var (world, trigger, mover, shape) = Corridor();
        using var _ = world;
        var phases = new List<(TriggerPhase phase, float x)>();
        // 60 steps of 0.1 carry the sphere from x = -3 to about 3, well past the far side, so the
        // exit falls within the loop.
        for (int i = 0; i < 60; i++)
        {
            world.Step(DT);
            foreach (var e in world.TriggerEvents)
            {
                Assert.Same(trigger, e.First);
                Assert.Same(shape, e.Second);
                // The position is read after the step has moved the sphere, so the checks below
                // take 0.1 off to get back to the pose that was tested.
                phases.Add((e.Phase, mover.Position.X));
            }
        }

        Assert.Equal(TriggerPhase.Enter, phases[0].phase);
        Assert.Equal(TriggerPhase.Exit, phases[^1].phase);
        Assert.All(phases.Skip(1).SkipLast(1), p => Assert.Equal(TriggerPhase.Stay, p.phase));
        // Overlap means |x| < 1.5, tested on the pose the step starts from; the sphere moves 0.1 per step.
        Assert.InRange(phases[0].x - 0.1f, -1.5f - 1e-3f, -1.4f + 1e-3f);
        // Starting poses are 0.1 apart, so the first one outside is 1.5 or 1.6 depending on
        // rounding; the 1e-3 allows for that.
        Assert.InRange(phases[^1].x - 0.1f, 1.5f - 1e-3f, 1.6f + 1e-3f);
        // Unchanged speed shows that the trigger did not push, and that the world adds no gravity
        // or drag of its own here.
        Assert.Equal(5f, mover.Velocity.X, 4);
    }

    /// <summary>
    /// The limit is 1.5, so 1.49 touches by 0.01 and 1.52 misses by 0.02; a looser test that
    /// accepted near misses would fail the second case.
    /// </summary>
    [Theory]
    [InlineData(1.49f, true)]
    [InlineData(1.52f, false)]
    public void A_resting_sphere_overlaps_a_trigger_only_when_it_really_touches_it(float x, bool touches)
    {
        var (world, _, mover, _) = Corridor();
        using var __ = world;
        mover.Velocity = Vector3.Zero;
        mover.Position = new Vector3(x, 0, 0);

        world.Step(DT);

        Assert.Equal(touches, world.TriggerEvents.Any(e => e.Phase == TriggerPhase.Enter));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Removing_either_shape_while_inside_reports_one_exit(bool removeTrigger)
    {
        var (world, trigger, mover, shape) = Corridor();
        using var _ = world;
        mover.Velocity = Vector3.Zero;
        mover.Position = Vector3.Zero;
        world.Step(DT);
        Assert.Equal(TriggerPhase.Enter, Assert.Single(world.TriggerEvents).Phase);

        // Removal itself is not a step: the exit is reported by the next Step, and still names the
        // removed shape.
        world.RemoveShape(removeTrigger ? trigger : shape);
        world.Step(DT);
        var exit = Assert.Single(world.TriggerEvents);
        Assert.Equal(TriggerPhase.Exit, exit.Phase);
        // The trigger comes first whichever of the two was removed.
        Assert.Same(trigger, exit.First);
        Assert.Same(shape, exit.Second);

        // Once its exit is reported the pair is forgotten, so a further step has nothing to say.
        world.Step(DT);
        Assert.Empty(world.TriggerEvents);
    }

    [Fact]
    public void Shapes_removed_together_exit_in_removal_order_each_pair_once()
    {
        // Two trigger zones, both overlapping four spheres; three spheres and one zone go before the next step.
        using var world = new PhysicsWorld();
        var zoneBody = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var zoneA = world.AddSphere(zoneBody, 3f, Vector3.Zero, isTrigger: true);
        var zoneB = world.AddSphere(zoneBody, 2.5f, Vector3.Zero, isTrigger: true);
        var spheres = new List<PhysicsShape>();
        for (int i = 0; i < 4; i++)
        {
            // Centres run from x = -1.5 to 1.5, so the outermost reach 1.7, inside both zones.
            // They are 1 apart with radius 0.2 and do not touch each other.
            var b = world.CreateBody(BodyKind.Dynamic, new Vector3(i - 1.5f, 0, 0), Quaternion.Identity);
            spheres.Add(world.AddSphere(b, 0.2f, Vector3.Zero));
        }
        world.Step(DT);
        // Four spheres in two zones make 8 pairs; the zones do not pair with each other.
        Assert.Equal(8, world.TriggerEvents.Count(e => e.Phase == TriggerPhase.Enter));

        world.RemoveShape(spheres[2]);
        world.RemoveShape(zoneB);
        world.RemoveShape(spheres[0]);
        world.Step(DT);

        var exits = world.TriggerEvents.Where(e => e.Phase == TriggerPhase.Exit)
            .Select(e => (e.First, e.Second)).ToList();
        // Each removal lists the pairs it ends, partners in creation order, leaving out those
        // already ended. Sphere 2 ends two, zone B then has only 0, 1 and 3 left, and sphere 0 has
        // only zone A.
        Assert.Equal(
            [(zoneA, spheres[2]), (zoneB, spheres[2]), (zoneB, spheres[0]), (zoneB, spheres[1]), (zoneB, spheres[3]), (zoneA, spheres[0])],
            exits);
        // Of the 8 pairs 6 ended, which leaves zone A with spheres 1 and 3.
        Assert.Equal(2, world.TriggerEvents.Count(e => e.Phase == TriggerPhase.Stay));
        Assert.Equal(3, world.ShapeCount);
    }

    [Fact]
    public void Events_of_one_step_come_in_shape_id_order()
    {
        using var world = new PhysicsWorld();
        var shapes = new List<PhysicsShape>();
        var zone = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var trigger = world.AddSphere(zone, 3f, Vector3.Zero, isTrigger: true);
        for (int i = 0; i < 12; i++)
        {
            // A grid of 4 columns by 3 rows; i / 4 is integer division and gives the row. The
            // farthest centre is about 1.8 from the origin, so all twelve lie inside the zone of
            // radius 3.
            var b = world.CreateBody(BodyKind.Dynamic, new Vector3((i % 4) - 1.5f, (i / 4) - 1f, 0), Quaternion.Identity);
            shapes.Add(world.AddSphere(b, 0.2f, Vector3.Zero));
        }

        world.Step(DT);

        // Comparing the whole list also proves that there is exactly one event per sphere.
        Assert.Equal(shapes, world.TriggerEvents.Select(e => e.Second));
        Assert.All(world.TriggerEvents, e => Assert.Same(trigger, e.First));
    }

    [Fact]
    public void Dropping_onto_the_globe_reports_one_contact_with_the_normal_toward_the_second_shape()
    {
        using var world = new PhysicsWorld();
        var globeBody = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var globe = world.AddSphere(globeBody, 5f, Vector3.Zero);
        var ball = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 6, 0), Quaternion.Identity);
        var ballShape = world.AddSphere(ball, 0.5f, Vector3.Zero);
        ball.Velocity = new Vector3(0, -4, 0);
        var contacts = new List<ContactEvent>();

        for (int i = 0; i < 50; i++)
        {
            // Pulls toward the centre at 10 units/s²; the factor Mass cancels the body's mass, and
            // DT turns acceleration into a change of speed.
            ball.ApplyImpulse(-Vector3.Normalize(ball.Position) * 10f * ball.Mass * DT);
            world.Step(DT);
            contacts.AddRange(world.ContactEvents);
        }

        // The loop covers many steps after the landing, so a contact reported again while the ball
        // rests would fail here.
        var c = Assert.Single(contacts);
        Assert.Same(globe, c.First);
        Assert.Same(ballShape, c.Second);
        Assert.Equal(1f, c.Normal.Y, 3);
        Assert.Equal(5f, c.Point.Y, 1);
        // The ball starts at 4 and speeds up over the 0.5 gap to about 5.1, so the event must give
        // the speed before the impact is resolved. It is negative because it is the second shape's
        // velocity relative to the first.
        Assert.True(c.RelativeVelocity.Y < -4f, $"closing speed {c.RelativeVelocity}");
    }
}
