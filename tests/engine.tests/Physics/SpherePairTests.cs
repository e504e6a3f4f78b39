/*
 * Tests the short path for spheres centred on their bodies, covering its contacts, its response
 * over many steps and its trigger events. The first test solves each pair twice, once centred and
 * once off centre, and compares the outcomes. The others check results known in advance: the
 * separation after a push, coincident centres, a crowd at rest, a pass through a trigger and a row
 * pressed against a wall. The Sphere helper sets up the pairs and Centre reads back where they
 * went.
 */
using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

/// <summary>Pairs of spheres centred on their bodies, which are solved without the general narrow phase.
/// A sphere moved off its body's origin still takes the general path, so it serves as the reference.</summary>
public class SpherePairTests
{
    const float DT = PhysicsWorld.DEFAULT_STEP;
    /// <summary>
    /// Any offset other than zero selects the general path; its exact value doesn't matter to the
    /// results.
    /// </summary>
    static readonly Vector3 s_reference = new(0.3f, -0.2f, 0.1f);

    /// <summary>A dynamic sphere at <paramref name="centre"/>; as the reference it sits off its body's origin.</summary>
    static PhysicsShape Sphere(PhysicsWorld world, Vector3 centre, float radius, bool reference, BodyKind kind = BodyKind.Dynamic)
    {
        var offset = reference ? s_reference : Vector3.Zero;
        // Subtracting the offset puts the sphere's centre at the same point in both variants, so
        // their results can be compared directly.
        var body = world.CreateBody(kind, centre - offset, Quaternion.Identity);
        // A body that turned would swing an off-centre sphere around its origin. That would spoil
        // the comparison and also Centre, which adds the local centre without rotating it.
        body.AllowRotation = false;
        return world.AddSphere(body, radius, offset);
    }

    /// <summary>
    /// Holds only while the body keeps its identity rotation, which the Sphere helper ensures.
    /// </summary>
    static Vector3 Centre(PhysicsShape s) => s.Body.Position + s.LocalCentre;

    /// <summary>
    /// The tolerance of 2e-3 allows the two paths to differ in rounding, but not in normal
    /// direction, contact point or push.
    /// </summary>
    [Theory]
    // a ball sunk into the globe, two balls overlapping at a slant, a small ball deep inside a big one
    [InlineData(0f, 0f, 0f, 5f, 0.2f, 5.1f, 0.1f, 0.5f)]
    [InlineData(1f, 2f, 3f, 0.5f, 1.6f, 2.3f, 3.4f, 0.5f)]
    [InlineData(0f, 0f, 0f, 1f, 0.3f, 0.2f, -0.4f, 0.25f)]
    public void A_sphere_pair_gets_the_contact_and_the_response_of_the_general_narrow_phase(
        float ax, float ay, float az, float ra, float bx, float by, float bz, float rb)
    {
        var fast = Run(false);
        var general = Run(true);

        Assert.Equal(general.first, fast.first);
        Assert.True(Vector3.Distance(general.normal, fast.normal) < 2e-3f, $"normal {fast.normal} vs {general.normal}");
        Assert.True(Vector3.Distance(general.point, fast.point) < 2e-3f, $"point {fast.point} vs {general.point}");
        for (int i = 0; i < fast.centres.Length; i++)
            Assert.True(Vector3.Distance(general.centres[i], fast.centres[i]) < 2e-3f, $"centre {i}: {fast.centres[i]} vs {general.centres[i]}");
        // Agreement alone would also hold if neither path did anything, so the gap must grow by
        // more than 0.01 as well.
        float before = Vector3.Distance(new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        Assert.True(Vector3.Distance(fast.centres[0], fast.centres[1]) > before + 0.01f, "not pushed apart");

        (bool first, Vector3 normal, Vector3 point, Vector3[] centres) Run(bool reference)
        {
            using var world = new PhysicsWorld();
            // A first sphere of radius 1 or more is static and takes no push, which holds for the
            // first and third cases; in the second both spheres can move.
            var a = Sphere(world, new Vector3(ax, ay, az), ra, reference, ra >= 1 ? BodyKind.Static : BodyKind.Dynamic);
            var b = Sphere(world, new Vector3(bx, by, bz), rb, reference);
            world.Step(DT);
            // Read right after the first step, because the further steps bring their own events.
            var c = Assert.Single(world.ContactEvents);
            // Each run has its own world and shapes, so the order is returned as a flag that can
            // be compared between runs.
            bool aFirst = ReferenceEquals(c.First, a);
            for (int i = 0; i < 10; i++) world.Step(DT);
            return (aFirst, c.Normal, c.Point, [Centre(a), Centre(b)]);
        }
    }

    /// <summary>
    /// The centres start about 0.616 apart and the radii add up to 1, so the spheres must be pushed
    /// out by about 0.38.
    /// </summary>
    [Fact]
    public void Two_spheres_pushed_together_separate_along_the_line_of_centres()
    {
        using var world = new PhysicsWorld();
        var start = new Vector3(0.5f, 0.3f, -0.2f);
        var a = Sphere(world, Vector3.Zero, 0.5f, false);
        var b = Sphere(world, start, 0.5f, false);
        var line = Vector3.Normalize(start);

        for (int i = 0; i < 60; i++) world.Step(DT);

        var apart = Centre(b) - Centre(a);
        Assert.InRange(apart.Length(), 0.98f, 1.05f);
        // For unit vectors the length of the cross product is the sine of the angle between them,
        // so this bounds the turn of the line.
        Assert.True(Vector3.Cross(Vector3.Normalize(apart), line).Length() < 1e-4f, $"drifted off the line: {apart}");
        // Equal masses: the midpoint stays put.
        Assert.True((Centre(a) + Centre(b) - start).Length() < 1e-4f, $"midpoint moved: {(Centre(a) + Centre(b)) / 2}");
    }

    /// <summary>
    /// The normal can't come from the line between the centres here, as normalising a zero vector
    /// gives NaN. Any unit direction is accepted.
    /// </summary>
    [Fact]
    public void Coincident_centres_give_a_finite_contact_and_the_spheres_separate()
    {
        using var world = new PhysicsWorld();
        var at = new Vector3(1, 2, 3);
        var a = Sphere(world, at, 0.5f, false);
        var b = Sphere(world, at, 0.3f, false);

        world.Step(DT);
        var c = Assert.Single(world.ContactEvents);
        Assert.Equal(1f, c.Normal.Length(), 4);
        // One NaN or infinite component makes the whole sum not finite, so a single check covers
        // all three.
        Assert.True(float.IsFinite(c.Point.X + c.Point.Y + c.Point.Z), $"point {c.Point}");
        for (int i = 0; i < 60; i++) world.Step(DT);

        Assert.True(float.IsFinite(Centre(a).X) && float.IsFinite(Centre(b).X), $"{Centre(a)} {Centre(b)}");
        // The radii add up to 0.8, and the band allows 0.05 either way.
        Assert.InRange(Vector3.Distance(Centre(a), Centre(b)), 0.75f, 0.85f);
    }

    [Fact]
    public void A_crowd_resting_on_the_globe_keeps_its_height_and_stays_still()
    {
        using var world = new PhysicsWorld();
        var globe = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        world.AddSphere(globe, 5f, Vector3.Zero);
        var units = new List<PhysicsBody>();
        const int COUNT = 300;
        // The golden angle, about 2.4 radians. Turning by it from one unit to the next spreads
        // them evenly over the globe without lining them up.
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < COUNT; i++)
        {
            // The half step keeps y off the poles: it runs from 0.9967 down to -0.9967, so ring is
            // never zero.
            float y = 1f - 2f * (i + 0.5f) / COUNT;
            float ring = MathF.Sqrt(1f - y * y);
            var up = new Vector3(MathF.Cos(golden * i) * ring, y, MathF.Sin(golden * i) * ring);
            // 5 + 0.15: each unit starts just touching the surface.
            var body = world.CreateBody(BodyKind.Dynamic, up * 5.15f, Quaternion.Identity);
            body.AllowRotation = false;
            world.AddSphere(body, 0.15f, Vector3.Zero);
            // This trigger reaches down to 4.95, inside the globe, so a trigger that pushed would
            // lift its unit out of the band checked below.
            world.AddSphere(body, 0.2f, Vector3.Zero, isTrigger: true);
            units.Add(body);
        }
        float minR = float.MaxValue, maxR = 0, maxSpeed = 0;

        for (int step = 0; step < 300; step++)
        {
            foreach (var u in units) u.ApplyImpulse(-Vector3.Normalize(u.Position) * 20f * u.Mass * DT);
            world.Step(DT);
            // The first 100 steps let the crowd settle under the pull; the measuring starts after
            // them.
            if (step < 100) continue;
            foreach (var u in units)
            {
                float r = u.Position.Length();
                minR = MathF.Min(minR, r);
                maxR = MathF.Max(maxR, r);
                maxSpeed = MathF.Max(maxSpeed, u.Velocity.Length());
            }
        }

        // The band the general narrow phase kept: about 0.008 of penetration, nothing sinks or hops.
        Assert.InRange(minR, 5.14f, 5.15f);
        Assert.InRange(maxR, 5.14f, 5.1501f);
        Assert.True(maxSpeed < 1e-3f, $"resting units move at {maxSpeed}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sphere_through_a_sphere_trigger_enters_stays_and_exits_once_without_a_push(bool triggerMoves)
    {
        // A radius-1 sphere at the origin and a radius-0.5 one from x = -3 at 5 units/s; either may be the trigger.
        using var world = new PhysicsWorld();
        var zone = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        // Exactly one of the two is a trigger, and the flag says which.
        var still = world.AddSphere(zone, 1f, Vector3.Zero, isTrigger: !triggerMoves);
        var mover = world.CreateBody(BodyKind.Dynamic, new Vector3(-3, 0, 0), Quaternion.Identity);
        var moving = world.AddSphere(mover, 0.5f, Vector3.Zero, isTrigger: triggerMoves);
        mover.Velocity = new Vector3(5, 0, 0);
        var phases = new List<(TriggerPhase phase, float x)>();

        for (int i = 0; i < 60; i++)
        {
            world.Step(DT);
            foreach (var e in world.TriggerEvents)
            {
                // The order follows creation, not the trigger role: the resting sphere comes first
                // even when the moving one is the trigger.
                Assert.Same(still, e.First);
                Assert.Same(moving, e.Second);
                phases.Add((e.Phase, mover.Position.X));
            }
        }

        Assert.Equal(TriggerPhase.Enter, phases[0].phase);
        Assert.Equal(TriggerPhase.Exit, phases[^1].phase);
        Assert.All(phases.Skip(1).SkipLast(1), p => Assert.Equal(TriggerPhase.Stay, p.phase));
        // Overlap is tested on the pose the step starts from: |x| < 1.5, and the sphere moves 0.1 per step.
        Assert.InRange(phases[0].x - 0.1f, -1.5f, -1.4f + 1e-3f);
        Assert.InRange(phases[^1].x - 0.1f, 1.5f, 1.6f + 1e-3f);
        // An unchanged speed after the whole passage shows that the overlap gave no push.
        Assert.Equal(5f, mover.Velocity.X, 4);
        Assert.Empty(world.ContactEvents);
    }

    /// <summary>
    /// The sphere zone is a centred pair and takes the short path, while the box goes through the
    /// general one; each combination of body kinds is run with both. An overlap with a static or
    /// another kinematic body must stay silent, and a dynamic visitor must be reported.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Sphere, BodyKind.Kinematic, BodyKind.Static, false)]
    [InlineData(ShapeKind.Box, BodyKind.Kinematic, BodyKind.Static, false)]
    [InlineData(ShapeKind.Sphere, BodyKind.Kinematic, BodyKind.Kinematic, false)]
    [InlineData(ShapeKind.Box, BodyKind.Kinematic, BodyKind.Kinematic, false)]
    [InlineData(ShapeKind.Sphere, BodyKind.Kinematic, BodyKind.Dynamic, true)]
    [InlineData(ShapeKind.Box, BodyKind.Kinematic, BodyKind.Dynamic, true)]
    public void A_trigger_meets_only_pairs_with_a_dynamic_body_whichever_path_decides_them(
        ShapeKind zoneShape, BodyKind zoneKind, BodyKind visitorKind, bool reported)
    {
        using var world = new PhysicsWorld();
        var zone = world.CreateBody(zoneKind, Vector3.Zero, Quaternion.Identity);
        if (zoneShape == ShapeKind.Sphere) world.AddSphere(zone, 1f, Vector3.Zero, isTrigger: true);
        else world.AddBox(zone, new Vector3(2, 2, 2), Vector3.Zero, Quaternion.Identity, isTrigger: true);
        // At x = 0.5 the visitor lies well inside either zone, so a missing event is due to the
        // body kinds and not to a near miss.
        var visitor = world.CreateBody(visitorKind, new Vector3(0.5f, 0, 0), Quaternion.Identity);
        world.AddSphere(visitor, 0.5f, Vector3.Zero);

        world.Step(DT);

        Assert.Equal(reported, world.TriggerEvents.Any(e => e.Phase == TriggerPhase.Enter));
    }
    [Fact]
    public void A_unit_driven_into_a_row_of_units_against_a_wall_does_not_squeeze_through()
    {
        // Game-sized: radius 0.15, force 10 on mass 1, capped at 1.2 units/s, all pressed into a static sphere.
        using var world = new PhysicsWorld();
        var wall = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        world.AddSphere(wall, 1f, Vector3.Zero);
        var row = new List<PhysicsBody>();
        for (int i = 0; i < 6; i++)
        {
            // The centres stand 0.3 apart from x = 1.15, so each unit just touches the next and
            // the first touches the wall. The tiny rise in y, up to 0.005 for the last, keeps the
            // row from being perfectly straight, so it has a way to buckle.
            var b = world.CreateBody(BodyKind.Dynamic, new Vector3(1.15f + 0.3f * i, 0.001f * i, 0), Quaternion.Identity);
            b.AllowRotation = false;
            b.LinearDamping = 0.01f;
            world.AddSphere(b, 0.15f, Vector3.Zero);
            row.Add(b);
        }
        // The outermost unit pushes the others inward, toward -x.
        var driver = row[^1];
        float closest = float.MaxValue, tightest = float.MaxValue;

        for (int step = 0; step < 250; step++)
        {
            // The speed is checked before the push, so the impulse of one step can still carry it
            // slightly over 1.2.
            if (-driver.Velocity.X < 1.2f) driver.ApplyImpulse(new Vector3(-10f * DT, 0, 0));
            world.Step(DT);
            // The wall is centred on the origin, so this length is the distance between centres,
            // 1.15 when they just touch.
            closest = MathF.Min(closest, row[0].Position.Length());
            // Tracked on every step, as a squeeze that came and went would not show in the final
            // positions.
            for (int i = 1; i < row.Count; i++) tightest = MathF.Min(tightest, Vector3.Distance(row[i - 1].Position, row[i].Position));
        }

        // Both limits allow 0.01 of overlap, against touching distances of 1.15 and 0.3.
        Assert.True(closest > 1.14f, $"pressed into the wall down to {closest}");
        Assert.True(tightest > 0.29f, $"neighbours pressed together down to {tightest}");
        Assert.True(driver.Position.X > row[^2].Position.X, "the driver passed the unit in front");
    }
}
