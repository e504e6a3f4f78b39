/*
 * Checks that PhysicsWorld.Raycast gives the same answer whether it walks the tree or tests the
 * mask's shapes one by one. The first test casts each random ray twice, switching the path through
 * DirectRayLimit, and compares the full results. The second changes layers and removes a shape
 * after insertion, and expects the next ray to follow at once. Scene builds the first test's world
 * from a fixed seed, so a failure repeats on the next run.
 */
using System.Numerics;
using Spherefront.Engine.Physics;

namespace Spherefront.Engine.Tests.Physics;

/// <summary>Rays whose mask covers few shapes test those shapes one by one; the answer must be the tree's.</summary>
public class RaycastPathTests
{
    static readonly int s_obstacle = TestLayers.Solid;
    static readonly int s_building = TestLayers.Wall;

    /// <summary>A globe, a crowd on the default layer, and a few spheres and turned, offset boxes on two other layers.</summary>
    static PhysicsWorld Scene(out List<PhysicsShape> layered)
    {
        var world = new PhysicsWorld();
        // Everything below draws from this one generator, so adding or reordering draws changes
        // the whole scene.
        var random = new Random(5);
        Vector3 Around(float radius) =>
            Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)) * radius;
        world.AddSphere(world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity), 5f, Vector3.Zero);
        for (int i = 0; i < 60; i++)
            world.AddSphere(world.CreateBody(BodyKind.Dynamic, Around(5.2f), Quaternion.Identity), 0.2f, Vector3.Zero);
        layered = [];
        for (int i = 0; i < 12; i++)
        {
            var at = Around(5.3f);
            var turn = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 3, random.NextSingle() * 3, random.NextSingle() * 3);
            var body = world.CreateBody(BodyKind.Static, at, turn);
            // Of the twelve shapes, i = 0, 3, 6 and 9 are spheres, with 3 and 9 set off their
            // body's origin; the other eight are boxes. One sphere (6) and one box (4) are
            // triggers, so the trigger flag of the query matters for both kinds.
            layered.Add(i % 3 == 0
                ? world.AddSphere(body, 0.4f, i % 2 == 0 ? Vector3.Zero : new Vector3(0, 0.2f, 0), s_obstacle, isTrigger: i == 6)
                : world.AddBox(body, new Vector3(0.5f, 0.4f, 0.6f), new Vector3(0, 0.2f, 0), turn, s_building, isTrigger: i == 4));
        }
        return world;
    }

    [Fact]
    public void Rays_over_few_shapes_hit_exactly_what_the_tree_would()
    {
        using var world = Scene(out var layered);
        var random = new Random(9);
        int mask = (1 << s_obstacle) | (1 << s_building);
        int hits = 0;

        for (int i = 0; i < 400; i++)
        {
            var from = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)) * 5.3f;
            var toward = layered[random.Next(layered.Count)].Body.Position - from
                + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.6f;
            // Every fourth ray is endless. The others run 0.5 to 1.5 times the distance to their
            // aim, so some stop short of it.
            float length = i % 4 == 0 ? float.PositiveInfinity : toward.Length() * (0.5f + random.NextSingle());
            bool triggers = i % 2 == 0;

            // A limit of 0 forces the tree, while 48 is above the twelve shapes in the mask and
            // allows the direct test.
            world.DirectRayLimit = 0;
            bool treeHit = world.Raycast(from, toward, length, mask, triggers, out var tree);
            world.DirectRayLimit = 48;
            bool directHit = world.Raycast(from, toward, length, mask, triggers, out var direct);

            Assert.Equal(treeHit, directHit);
            // Compared after misses too, so both paths must leave the same value in the out
            // parameter.
            Assert.Equal(tree, direct);
            if (directHit) hits++;
        }
        // Not a pass by missing everything.
        Assert.InRange(hits, 100, 400);
    }

    [Fact]
    public void A_shape_moved_to_a_layer_outside_the_mask_is_no_longer_hit_and_one_moved_in_is()
    {
        using var world = new PhysicsWorld();
        var near = world.AddSphere(world.CreateBody(BodyKind.Static, new Vector3(0, 0, 3), Quaternion.Identity), 0.5f, Vector3.Zero, s_obstacle);
        var far = world.AddSphere(world.CreateBody(BodyKind.Static, new Vector3(0, 0, 6), Quaternion.Identity), 0.5f, Vector3.Zero);
        int mask = 1 << s_obstacle;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask, false, out var first));
        Assert.Same(near, first.Shape);

        // The two spheres swap roles with no step in between. The ray must now pass through the
        // near one, whose surface is at 2.5, and reach the far one at 6 - 0.5 = 5.5.
        near.Layer = Layers.DEFAULT;
        far.Layer = s_obstacle;

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask, false, out var second));
        Assert.Same(far, second.Shape);
        Assert.Equal(5.5f, second.Distance, 4);
        // Removal must also drop the shape from whatever the masked query looks through.
        world.RemoveShape(far);
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask, false, out _));
    }
}
