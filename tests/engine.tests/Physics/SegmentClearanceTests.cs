/*
 * Checks two queries of PhysicsWorld that let a caller skip raycasts: SegmentClearance, which says
 * how far a segment's ends may move with no ray between them hitting, and LayerStamp, which tells
 * when such an answer is out of date. The first test tries the promise with thousands of random
 * segments in the world made by Scene. The second works out exact gaps in a tiny world, and the
 * third applies changes one after another and watches the stamp.
 */
using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

/// <summary>A positive clearance is a promise that rays near the segment hit nothing; the stamp says when it lapses.</summary>
public class SegmentClearanceTests
{
    static readonly int s_obstacle = Layers.NameToLayer("Obstacle");
    static readonly int s_building = Layers.NameToLayer("Building");
    /// <summary>
    /// Layer numbers are bit positions here: a query sees a shape when the bit for its layer is
    /// set.
    /// </summary>
    static readonly int s_mask = (1 << s_obstacle) | (1 << s_building);

    /// <summary>
    /// Takes three draws from the caller's generator, so calls to it are part of the seeded
    /// sequence. The directions are not spread evenly, as points of a cube lean toward its corners.
    /// </summary>
    static Vector3 RandomUnit(Random random) =>
        Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));

    /// <summary>Static spheres and turned, offset boxes on the two layers around a globe, plus a crowd on another layer.</summary>
    static PhysicsWorld Scene(out List<PhysicsShape> obstacles)
    {
        var world = new PhysicsWorld();
        var random = new Random(3);
        world.AddSphere(world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity), 5f, Vector3.Zero);
        for (int i = 0; i < 40; i++)
            world.AddSphere(world.CreateBody(BodyKind.Dynamic, RandomUnit(random) * 5.2f, Quaternion.Identity), 0.2f, Vector3.Zero);
        obstacles = [];
        for (int i = 0; i < 14; i++)
        {
            var turn = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 3, random.NextSingle() * 3, random.NextSingle() * 3);
            var body = world.CreateBody(BodyKind.Static, RandomUnit(random) * 5.3f, turn);
            // Even i give spheres and odd i boxes, seven of each. Spheres 2, 6 and 10 sit off
            // their body's origin, so the clearance has to use the shape's real centre.
            obstacles.Add(i % 2 == 0
                ? world.AddSphere(body, 0.3f, i % 4 == 0 ? Vector3.Zero : new Vector3(0, 0.2f, 0), s_obstacle)
                : world.AddBox(body, new Vector3(0.5f, 0.3f, 0.7f), new Vector3(0.1f, 0.2f, 0), turn, s_building));
        }
        return world;
    }

    /// <summary>
    /// Moving both ends by less than the clearance moves each point between them by less than that
    /// too, since it shifts by a weighted mean of the two end shifts. So a single number can cover
    /// all rays between the moved ends.
    /// </summary>
    [Fact]
    public void No_ray_between_points_within_the_clearance_of_a_clear_segment_hits_anything()
    {
        using var world = Scene(out var obstacles);
        var random = new Random(17);
        int promised = 0, blocked = 0;
        for (int i = 0; i < 3000; i++)
        {
            var from = RandomUnit(random) * 5.3f;
            // Aim near an obstacle, so many segments pass close by.
            var to = obstacles[random.Next(obstacles.Count)].Body.Position + RandomUnit(random) * (0.3f + random.NextSingle());
            float clearance = world.SegmentClearance(from, to, s_mask, false);
            // Written as a negation so that NaN also counts as no promise.
            if (!(clearance > 0))
            {
                // Zero means only that nothing is promised, not that the way is blocked, so the
                // ray itself decides whether to count it.
                if (Ray(world, from, to)) blocked++;
                continue;
            }
            promised++;
            Assert.False(Ray(world, from, to), $"segment {i} reported clear by {clearance}");
            for (int k = 0; k < 8; k++)
            {
                // Ends moved by up to just under the clearance, the worst case on the last tries.
                float scale = k < 4 ? random.NextSingle() : 0.999f;
                var a = from + RandomUnit(random) * clearance * scale;
                var b = to + RandomUnit(random) * clearance * scale;
                Assert.False(Ray(world, a, b), $"segment {i}, moved ends {k}, clearance {clearance}");
            }
        }
        // Both kinds of answer must occur, or the test proves nothing.
        Assert.True(promised > 300, $"{promised} clear segments");
        Assert.True(blocked > 300, $"{blocked} blocked segments");
    }

    /// <summary>
    /// Passing the distance as the length ends the ray at the far point, so shapes beyond it don't
    /// count. Mask and trigger flag match the clearance query, or the two could not be compared.
    /// </summary>
    static bool Ray(PhysicsWorld world, Vector3 from, Vector3 to)
    {
        var d = to - from;
        return world.Raycast(from, d, d.Length(), s_mask, false, out _);
    }

    [Fact]
    public void Clearance_is_the_gap_to_the_nearest_shape_and_zero_when_no_promise_can_be_made()
    {
        using var world = new PhysicsWorld();
        var rock = world.CreateBody(BodyKind.Static, new Vector3(0, 1, 0), Quaternion.Identity);
        world.AddSphere(rock, 0.5f, Vector3.Zero, s_obstacle);
        var from = new Vector3(-3, 0, 0);
        var to = new Vector3(3, 0, 0);

        float gap = world.SegmentClearance(from, to, s_mask, false);
        // 1 from the segment to the centre, less the radius and the small allowance around the shape.
        Assert.InRange(gap, 0.49f, 0.5f);
        // Triggers only count when asked for; a nearer trigger does not shrink the promise otherwise.
        var sensor = world.AddSphere(world.CreateBody(BodyKind.Static, new Vector3(0, -0.3f, 0), Quaternion.Identity),
            0.2f, Vector3.Zero, s_building, isTrigger: true);
        Assert.Equal(gap, world.SegmentClearance(from, to, s_mask, false));
        // The trigger's centre is 0.3 below the segment and its radius is 0.2, which leaves just
        // under 0.1.
        Assert.InRange(world.SegmentClearance(from, to, s_mask, true), 0.09f, 0.1f);
        world.RemoveShape(sensor);

        // Through the rock, or a shape of the mask on a moving body: no promise.
        Assert.Equal(0f, world.SegmentClearance(from, new Vector3(0, 1, 0), s_mask, false));
        // The walker stands 40 units away and still voids the promise: being on a body that can
        // move is enough, whatever the distance.
        var walker = world.AddSphere(world.CreateBody(BodyKind.Dynamic, new Vector3(0, 0, 40), Quaternion.Identity), 0.2f, Vector3.Zero, s_building);
        Assert.Equal(0f, world.SegmentClearance(from, to, s_mask, false));
        // Only the mask's layers count.
        Assert.Equal(gap, world.SegmentClearance(from, to, 1 << s_obstacle, false));
        world.RemoveShape(walker);
        // With the walker gone, no shape here is on the default layer, and with nothing to hit the
        // clearance is unlimited.
        Assert.Equal(float.PositiveInfinity, world.SegmentClearance(from, to, 1 << Layers.DEFAULT, false));
    }

    [Fact]
    public void The_stamp_changes_with_every_change_that_could_turn_a_ray_and_with_no_other()
    {
        using var world = new PhysicsWorld();
        var rockBody = world.CreateBody(BodyKind.Static, new Vector3(0, 1, 0), Quaternion.Identity);
        var rock = world.AddSphere(rockBody, 0.5f, Vector3.Zero, s_obstacle);
        var unitBody = world.CreateBody(BodyKind.Dynamic, new Vector3(0, 5, 0), Quaternion.Identity);
        var unit = world.AddSphere(unitBody, 0.2f, Vector3.Zero, Layers.DEFAULT);

        // The entries run in this order on one world, and later ones build on earlier ones: the
        // rock must be a trigger before it can turn solid, and must leave the mask before it can
        // come back. Put a new entry where the state it needs exists. Changing the body's kind
        // counts although nothing moves yet, because a shape on a moving body allows no promise.
        var changes = new (string What, Action Change, bool Counts)[]
        {
            ("a unit off the mask moves", () => unitBody.Position = new Vector3(0, 6, 0), false),
            ("the world steps", () => world.Step(0.02f), false),
            ("a unit off the mask is added", () => world.AddSphere(unitBody, 0.1f, Vector3.One, Layers.DEFAULT), false),
            ("a unit off the mask is removed", () => world.RemoveShape(unit), false),
            ("the rock's body moves", () => rockBody.Position = new Vector3(0, 1.5f, 0), true),
            ("the rock's body turns", () => rockBody.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f), true),
            ("the rock becomes a trigger", () => rock.IsTrigger = true, true),
            ("the rock becomes solid again", () => rock.IsTrigger = false, true),
            ("the rock's body starts moving", () => rockBody.Kind = BodyKind.Kinematic, true),
            ("a shape joins the mask", () => world.AddSphere(rockBody, 0.1f, Vector3.One, s_building), true),
            ("the rock leaves the mask", () => rock.Layer = Layers.DEFAULT, true),
            ("the rock comes back", () => rock.Layer = s_obstacle, true),
            ("the rock is removed", () => world.RemoveShape(rock), true),
        };
        foreach (var (what, change, counts) in changes)
        {
            // Read afresh before each change, so an earlier change can't hide that this one left
            // the stamp alone.
            long before = world.LayerStamp(s_mask);
            change();
            // Checks both ways: a stamp that misses a change fails, and so does one that moves
            // without need.
            Assert.True(counts == (world.LayerStamp(s_mask) != before), what);
        }
    }
}
