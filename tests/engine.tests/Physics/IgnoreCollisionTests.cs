/*
 * Checks that pairs of colliders, or whole layers, can be told to ignore each other through the
 * static physics API while a runtime steps the scene. Each test sets up an overlap or a head-on
 * course, runs a fixed number of 0.02 s frames, and judges from the final positions whether the
 * objects passed or were held. No gravity acts on the balls, so they move only by the velocity
 * given to them or by being pushed apart.
 */
using System.Numerics;
using Spherefront.Engine.Physics;
using PhysicsApi = Spherefront.Engine.Physics.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class IgnoreCollisionTests
{
    [Fact]
    public void A_unit_ignoring_its_factory_leaves_through_it_even_after_re_enabling()
    {
        using var rt = PhysicsRig.Runtime();
        var factory = new SceneObject("factory");
        var factoryCollider = factory.AddComponent<BoxCollider>();
        factoryCollider.Size = new Vector3(2, 2, 2);
        // Spawned overlapping the factory, as units are.
        var (unit, body, unitCollider) = PhysicsRig.Ball("unit", new Vector3(0, 0.8f, 0));
        rt.RunFrame();

        PhysicsApi.IgnoreCollision(factoryCollider, unitCollider);
        Assert.True(PhysicsApi.GetIgnoreCollision(unitCollider, factoryCollider));
        // Toggling the collider takes it out of the world and back, and the ignored pair has to
        // survive that.
        unitCollider.Enabled = false;
        unitCollider.Enabled = true;
        body.Velocity = new Vector3(0, -2, 0);
        // 75 frames are 1.5 s, so at speed 2 the unit falls 3 units, from about 0.8 to about -2.2.
        // A centre below -1.5 puts the whole ball under the box.
        rt.RunFrames(75);

        // Fully below the box (bottom at -1) and never slowed down.
        Assert.True(unit.Transform.Position.Y < -1.5f, $"held at {unit.Transform.Position.Y}");
        Assert.Equal(-2f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Without_ignoring_a_unit_is_pushed_out_of_the_factory()
    {
        using var rt = PhysicsRig.Runtime();
        var factory = new SceneObject("factory");
        factory.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var (unit, _, _) = PhysicsRig.Ball("unit", new Vector3(0, 0.8f, 0));

        rt.RunFrames(30);

        // Fully pushed out, the centre sits at 1 + 0.5 = 1.5; 1.4 leaves room for a small
        // remaining overlap.
        Assert.True(unit.Transform.Position.Y > 1.4f, $"still inside at {unit.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_layer_matrix_lets_layers_pass_through_each_other(bool ignore, bool crossed)
    {
        using var rt = PhysicsRig.Runtime();
        int a = TestLayers.Solid, b = TestLayers.Wall;
        PhysicsApi.IgnoreLayerCollision(a, b, ignore);
        var (left, leftBody, _) = PhysicsRig.Ball("left", new Vector3(-2, 0, 0));
        var (right, rightBody, _) = PhysicsRig.Ball("right", new Vector3(2, 0, 0));
        left.Layer = a;
        right.Layer = b;
        leftBody.Velocity = new Vector3(3, 0, 0);
        rightBody.Velocity = new Vector3(-3, 0, 0);

        // In one second each ball can travel 3 units: unhindered they end at 1 and -1 and have
        // swapped sides, otherwise they meet at -0.5 and 0.5.
        rt.RunFrames(50);

        Assert.Equal(ignore, PhysicsApi.GetIgnoreLayerCollision(b, a));
        Assert.Equal(crossed, left.Transform.Position.X > right.Transform.Position.X);
    }
}
