/*
 * Tests Rigidbody and its colliders through whole frames of a runtime, where scene transforms and
 * physics bodies have to stay in step. PhysicsRig supplies the runtime and the balls, and the
 * expected values count one physics step of DT per RunFrame. The tests change a body or a
 * transform, run frames, then compare both sides. The runtime is created before any scene object
 * and disposed at the end of each test.
 */
using System.Numerics;
using Spherefront.Engine.Physics;
using PhysicsApi = Spherefront.Engine.Physics.Physics;

namespace Spherefront.Engine.Tests.Physics;

public class RigidbodyTests
{
    const float DT = PhysicsRig.DT;

    /// <summary>
    /// Mass and drag differ from 1 and 0 in most rows, so a mode that wrongly uses or ignores the
    /// mass shows up.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, mass, drag per second
        { ForceMode.Force, 1f, 0f },
        { ForceMode.Force, 2.5f, 3f },
        { ForceMode.Acceleration, 2.5f, 3f },
        { ForceMode.Impulse, 4f, 0.5f },
        { ForceMode.VelocityChange, 4f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Force_added_every_step_gives_the_expected_velocity_with_drag(ForceMode mode, float mass, float drag)
    {
        using var rt = PhysicsRig.Runtime();
        var (obj, body, _) = PhysicsRig.Ball("ball", Vector3.Zero);
        body.Mass = mass;
        body.Drag = drag;
        var f = new Vector3(6, 0, -3);
        // Velocity gained in one step. For x = 6 and mass 2.5, Force gives 2.4 * DT and
        // Acceleration 6 * DT; for mass 4, Impulse gives 1.5 and VelocityChange the full 6,
        // neither scaled by DT.
        var perStep = mode switch
        {
            ForceMode.Force => f / mass * DT,
            ForceMode.Acceleration => f * DT,
            ForceMode.Impulse => f / mass,
            _ => f,
        };

        // The loop repeats the integration by hand: add the push, move, then damp. Swapping the
        // last two would shift the position a little on each step with drag.
        var expected = Vector3.Zero;
        var position = Vector3.Zero;
        for (int i = 0; i < 30; i++)
        {
            body.AddForce(f, mode);
            rt.RunFrame();
            // Position moves with the velocity before this step's drag.
            var undamped = expected + perStep;
            position += undamped * DT;
            expected = undamped * (1 - drag * DT);
        }

        Assert.Equal(expected.X, body.Velocity.X, 3);
        Assert.Equal(expected.Z, body.Velocity.Z, 3);
        Assert.Equal(position.X, obj.Transform.Position.X, 2);
        Assert.Equal(position.Z, obj.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_force_counts_for_one_step_only()
    {
        using var rt = PhysicsRig.Runtime();
        var (_, body, _) = PhysicsRig.Ball("ball", Vector3.Zero);
        body.AddForce(new Vector3(10, 0, 0));
        // Adding a force only stores it; the velocity changes in the next step.
        Assert.Equal(Vector3.Zero, body.Velocity);

        rt.RunFrame();
        // The second frame is the point of the test: a force that was kept would give 20 * DT.
        rt.RunFrame();

        Assert.Equal(10f * DT, body.Velocity.X, 5);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_follow_their_transform()
    {
        using var rt = PhysicsRig.Runtime();
        var (obj, body, _) = PhysicsRig.Ball("pusher", Vector3.Zero);
        body.IsKinematic = true;
        // A dynamic body would jump by 100 * DT in the next frame, so even a partial response
        // would be seen.
        body.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        rt.RunFrame();
        Assert.Equal(Vector3.Zero, obj.Transform.Position);

        // With forces ignored, writing the transform is how this test moves the body; the next
        // frame carries the new position over.
        obj.Transform.Position = new Vector3(3, 0, 0);
        rt.RunFrame();
        Assert.Equal(new Vector3(3, 0, 0), body.Position);
    }

    [Fact]
    public void Moving_the_transform_from_code_moves_the_body_before_the_next_step()
    {
        using var rt = PhysicsRig.Runtime();
        var (obj, body, _) = PhysicsRig.Ball("ball", Vector3.Zero);
        body.Velocity = new Vector3(1, 0, 0);
        rt.RunFrame();
        Assert.Equal(DT, obj.Transform.Position.X, 5);

        // The move replaces the position but keeps the velocity, so the next step adds DT along x
        // to the new place, not to the old one.
        obj.Transform.Position = new Vector3(0, 10, 0);
        rt.RunFrame();

        Assert.Equal(new Vector3(DT, 10, 0), obj.Transform.Position);
        Assert.Equal(new Vector3(DT, 10, 0), body.Position);
    }

    /// <summary>
    /// The strings select the branch in the switch and also appear in failure output. The pushed
    /// case lands in the default branch and is matched by its text again after the first frame, so
    /// the spellings must agree.
    /// </summary>
    [Theory]
    [InlineData("the parent moves")]
    [InlineData("the parent turns")]
    [InlineData("the body's object moves")]
    [InlineData("the body is pushed")]
    public void A_resting_body_under_a_parent_follows_every_change_after_steps_that_left_it_alone(string change)
    {
        using var rt = PhysicsRig.Runtime();
        var group = new SceneObject("group");
        group.Transform.Position = new Vector3(1, 2, 3);
        // The ball is placed in world space, so under a group at (1, 2, 3) its local position
        // becomes (0, 0, 2).
        var (obj, body, _) = PhysicsRig.Ball("ball", new Vector3(1, 2, 5), group.Transform);
        rt.RunFrame();
        rt.RunFrame();
        var local = obj.Transform.LocalPosition;
        Assert.Equal(new Vector3(0, 0, 2), local);
        for (int i = 0; i < 5; i++) rt.RunFrame();
        // At rest nothing is written, and nothing drifts.
        Assert.Equal(local, obj.Transform.LocalPosition);

        Vector3 expected;
        switch (change)
        {
            case "the parent moves":
                group.Transform.Position = new Vector3(1, 2, 7);
                expected = new Vector3(1, 2, 9);
                break;
            case "the parent turns":
                // A quarter turn about Y takes local +Z to +X, so the offset (0, 0, 2) becomes (2,
                // 0, 0) and the ball lands at (3, 2, 3).
                group.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                expected = new Vector3(3, 2, 3);
                break;
            case "the body's object moves":
                // Group position plus the new local offset: (1, 2, 3) + (0, 1, 2) = (1, 3, 5).
                obj.Transform.LocalPosition = new Vector3(0, 1, 2);
                expected = new Vector3(1, 3, 5);
                break;
            default:
                body.Velocity = new Vector3(0, 5, 0);
                expected = new Vector3(1, 2 + 5 * DT, 5);
                break;
        }
        rt.RunFrame();
        // The push may last one frame only, since the expected height holds a single 5 * DT. The
        // three frames after it check that the result then stays put.
        if (change == "the body is pushed") body.Velocity = Vector3.Zero;
        for (int i = 0; i < 3; i++) rt.RunFrame();
        Assert.True(Vector3.Distance(expected, body.Position) < 1e-4f, $"body at {body.Position}, expected {expected}");
        Assert.True(Vector3.Distance(expected, obj.Transform.Position) < 1e-4f, $"object at {obj.Transform.Position}, expected {expected}");
    }

    [Fact]
    public void Child_colliders_join_the_nearest_body_above_them_as_one_compound()
    {
        using var rt = PhysicsRig.Runtime();
        var (root, body, rootCollider) = PhysicsRig.Ball("tank", Vector3.Zero);
        var turret = new SceneObject("turret", root.Transform);
        turret.Transform.LocalPosition = new Vector3(0, 1, 0);
        var turretCollider = turret.AddComponent<BoxCollider>();
        turretCollider.Size = new Vector3(0.5f, 0.5f, 0.5f);
        // The drone is a child of the tank but has a body of its own, so its collider must stop
        // there and not join the tank's compound. That is why two bodies are expected for three
        // colliders.
        var (drone, droneBody, droneCollider) = PhysicsRig.Ball("drone", new Vector3(3, 3, 0), root.Transform);
        var physics = PhysicsScene.Of(rt)!;

        Assert.Same(body, rootCollider.AttachedRigidbody);
        Assert.Same(body, turretCollider.AttachedRigidbody);
        Assert.Same(droneBody, droneCollider.AttachedRigidbody);
        Assert.Equal(2, physics.World.Bodies.Count);

        body.Velocity = new Vector3(2, 0, 0);
        // Ten frames at 2 units/s bring the tank and its turret to x = 0.4, where the ray comes
        // down.
        for (int i = 0; i < 10; i++) rt.RunFrame();

        // The turret box moved with the body (and its transform with its parent).
        Assert.True(physics.Raycast(new Vector3(0.4f, 10, 0), -Vector3.UnitY, out var hit, 20f, PhysicsApi.ALL_LAYERS));
        Assert.Same(turretCollider, hit.Collider);
        // The turret's centre is at height 1 and its half size is 0.25, so its top face is at
        // 1.25.
        Assert.Equal(1.25f, hit.Point.Y, 3);
        Assert.Equal(0.4f, turret.Transform.Position.X, 3);
        Assert.Same(body, hit.Rigidbody);
    }

    [Fact]
    public void Colliders_of_a_disabled_body_stay_in_the_world_as_static_ones()
    {
        using var rt = PhysicsRig.Runtime();
        var (obj, body, collider) = PhysicsRig.Ball("ball", Vector3.Zero);

        // Disabling takes the body out of the world but leaves its collider there, attached to
        // nothing.
        body.Enabled = false;
        Assert.False(body.IsInWorld);
        Assert.Null(collider.AttachedRigidbody);
        Assert.True(collider.IsInWorld);

        body.Enabled = true;
        Assert.Same(body, collider.AttachedRigidbody);
        // After enabling again a single body remains, so nothing that held the collider meanwhile
        // is left behind.
        Assert.Single(PhysicsScene.Of(rt)!.World.Bodies);
    }
}
