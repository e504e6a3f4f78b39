/*
 * Checks the components that turn units, guns, turrets and rotors. Most cases place objects at
 * s_start on a globe centred on the origin, call Step with a chosen time, and measure the
 * remaining angle in degrees with Heading or AngleBetween. Targets are reached through the ECS:
 * CAiming names an entity, and an entity link ties that entity to a scene object. Where a
 * component has no living target, the goal differs: ForwardController follows its path,
 * BaseGunRotation holds still and TurretAim returns to the hull.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Presentation;

public sealed class TurningTests
{
    // A point on the globe's equator; up is +X, the tangent plane is y-z.
    static readonly Vector3 s_start = new(5f, 0f, 0f);

    /// <summary>How far the transform is from facing <paramref name="direction"/>, upright on the globe where <paramref name="at"/> is.</summary>
    static float Heading(Transform t, Vector3 direction, Vector3? at = null)
    {
        // Up points from the globe's centre through the position. The part of the direction along
        // up is removed, so height differences do not count: at s_start, (0.5, 0, 2) gives the
        // same forward as (0, 0, 2). The direction must not be parallel to up, or nothing is left
        // to normalise.
        var up = Vector3.Normalize(at ?? s_start);
        var forward = Vector3.Normalize(direction - up * Vector3.Dot(direction, up));
        return ForwardController.AngleBetween(t.Rotation, Rotations.LookRotation(forward, up));
    }

    [Fact]
    public void A_unit_that_has_not_moved_a_segment_keeps_its_heading()
    {
        using var runtime = GameTestRuntime.Create();
        var unit = new SceneObject("Unit");
        unit.Transform.Position = s_start;
        var start = unit.Transform.Rotation;
        var forward = unit.AddComponent<ForwardController>();
        runtime.RunFrame();

        // A move of 0.05 is too short to add a path point, so there is no direction to turn to;
        // the 0.2 moves in the next test are long enough.
        unit.Transform.Position = s_start + new Vector3(0f, 0f, 0.05f);
        forward.Step(0.1f);
        Assert.Single(forward.LastPoints);
        Assert.Equal(start, unit.Transform.Rotation);
    }

    [Fact]
    public void The_body_turns_toward_the_recent_path_at_its_angular_speed_with_a_shortest_frame_and_keeps_the_last_points()
    {
        using var runtime = GameTestRuntime.Create();
        var unit = new SceneObject("Unit");
        unit.Transform.Position = s_start;
        var body = new SceneObject("Body", unit.Transform).Transform;
        // The body faces +y with up along +x, a quarter turn away from the coming path along +z.
        body.Rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitX);
        var forward = unit.AddComponent<ForwardController>();
        forward.CustomRotation = body;
        forward.AnglePerSecond = 90f;
        runtime.RunFrame();
        float before = Heading(body, Vector3.UnitZ);
        Assert.Equal(90f, before, 1);

        // Moving along +z: the body turns from +y toward +z, 90°/s × max(dt, 0.01 s).
        unit.Transform.Position = s_start + new Vector3(0f, 0f, 0.2f);
        var moved = unit.Transform.Position;
        // Measured again because up tilts by about 2.3° between (5, 0, 0) and (5, 0, 0.2), which
        // changes the reference rotation.
        before = Heading(body, Vector3.UnitZ, moved);
        // 0.001 s is raised to 0.01 s, so the turn is 90 × 0.01 = 0.9°.
        forward.Step(0.001f);
        Assert.Equal(before - 0.9f, Heading(body, Vector3.UnitZ, moved), 2);
        forward.Step(0.5f);
        Assert.Equal(before - 0.9f - 45f, Heading(body, Vector3.UnitZ, moved), 1);
        // Within one step of the goal it snaps onto it.
        forward.Step(0.6f);
        Assert.Equal(0f, Heading(body, Vector3.UnitZ, moved), 2);

        // Z runs from 0.4 to 1.4 in steps of 0.2. Only the newest four points are kept, 0.8, 1.0,
        // 1.2 and 1.4, with the oldest first.
        for (int i = 2; i < 8; i++)
        {
            unit.Transform.Position = s_start + new Vector3(0f, 0f, 0.2f * i);
            forward.Step(0.016f);
        }
        Assert.Equal(4, forward.LastPoints.Count);
        Assert.Equal(1.4f, forward.LastPoints[^1].Z, 4);
        Assert.Equal(0.8f, forward.LastPoints[0].Z, 4);
    }

    [Fact]
    public void While_aiming_at_a_living_target_the_body_faces_the_target_instead_of_its_path()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var unit = new SceneObject("Unit");
        unit.Transform.Position = s_start;
        var forward = unit.AddComponent<ForwardController>();
        // Fast enough to reach any heading in a single 0.1 s step, so the test is about which goal
        // is chosen and not about speed.
        forward.AnglePerSecond = 10000f;
        var target = new SceneObject("Target");
        target.Transform.Position = s_start + new Vector3(0f, -1f, 0f);
        var targetEntity = world.NewEntity();
        // CAiming holds just an entity; this link connects it to an object that has a position.
        target.GetEcsEntityLink(true)!.entity = targetEntity;
        var self = world.NewEntity();
        self.Get<CAiming>().eTarget = targetEntity;
        // This controller is handed its own entity, while the gun and turret tests below link it
        // to the unit's object.
        forward.SetUnitEntity(self);
        runtime.RunFrame();

        var moved = s_start + new Vector3(0f, 0f, 0.2f);
        unit.Transform.Position = moved;
        forward.Step(0.1f);
        // The target lies towards -y and the path runs along +z, roughly 100° apart, so the two
        // goals cannot be mistaken for each other.
        Assert.Equal(0f, Heading(unit.Transform, target.Transform.Position - moved, moved), 2);

        // A dead target no longer steers it: back to the path.
        targetEntity.Destroy();
        // CAiming is still on the unit and still names the destroyed entity, so the component has
        // to test whether the target is alive.
        forward.Step(0.1f);
        Assert.Equal(0f, Heading(unit.Transform, Vector3.UnitZ, moved), 2);
        world.Destroy();
    }

    [Fact]
    public void A_base_gun_swings_toward_its_target_at_its_speed_and_holds_its_heading_without_one()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var baseObject = new SceneObject("Base");
        baseObject.Transform.Position = s_start;
        var turret = new SceneObject("Turret", baseObject.Transform).Transform;
        turret.Rotation = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitX);
        var self = world.NewEntity();
        baseObject.GetEcsEntityLink(true)!.entity = self;
        var gun = baseObject.AddComponent<BaseGunRotation>();
        gun.RotationCenter = turret;
        gun.AnglePerSecond = 30f;
        runtime.RunFrame();

        var target = new SceneObject("Target");
        // The 0.5 along up is flattened away, which leaves the goal at exactly +z.
        target.Transform.Position = s_start + new Vector3(0.5f, 0f, 2f);
        var targetEntity = world.NewEntity();
        target.GetEcsEntityLink(true)!.entity = targetEntity;

        // Without CAiming the gun has no goal and stays 90° away from +z.
        gun.Step(1f);
        Assert.Equal(90f, Heading(turret, Vector3.UnitZ), 1);

        self.Get<CAiming>().eTarget = targetEntity;
        // 30°/s for 1 s takes 90° down to 60°.
        gun.Step(1f);
        Assert.Equal(60f, Heading(turret, Vector3.UnitZ), 1);
        // No lower bound on the frame: a zero-length frame does not move it.
        gun.Step(0f);
        Assert.Equal(60f, Heading(turret, Vector3.UnitZ), 1);

        targetEntity.Destroy();
        // With its target dead the gun stays at 60° and does not return to a rest pose.
        gun.Step(1f);
        Assert.Equal(60f, Heading(turret, Vector3.UnitZ), 1);
        world.Destroy();
    }

    [Fact]
    public void A_tank_turret_swings_to_its_target_and_back_to_the_hull_without_one()
    {
        using var runtime = GameTestRuntime.Create();
        var world = new EcsWorld();
        var tank = new SceneObject("Tank");
        // The hull faces +z and the target lies towards +y, so the turret has 90° to cover: two
        // steps of 45°.
        tank.Transform.SetPositionAndRotation(s_start, Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitX));
        var turret = new SceneObject("Turret", tank.Transform).Transform;
        var self = world.NewEntity();
        tank.GetEcsEntityLink(true)!.entity = self;
        var aim = tank.AddComponent<TurretAim>();
        aim.Turret = turret;
        aim.AnglePerSecond = 45f;
        var target = new SceneObject("Target");
        target.Transform.Position = s_start + new Vector3(0f, 3f, 0f);
        var targetEntity = world.NewEntity();
        target.GetEcsEntityLink(true)!.entity = targetEntity;
        self.Get<CAiming>().eTarget = targetEntity;
        runtime.RunFrame();

        aim.Step(1f);
        aim.Step(1f);
        Assert.Equal(0f, Heading(turret, Vector3.UnitY), 1);

        self.Del<CAiming>();
        aim.Step(1f);
        // Measured in local space, where identity means in line with the hull. One second has
        // undone half of the 90°.
        Assert.Equal(45f, ForwardController.AngleBetween(turret.LocalRotation, Quaternion.Identity), 1);
        aim.Step(1f);
        Assert.Equal(0f, ForwardController.AngleBetween(turret.LocalRotation, Quaternion.Identity), 1);
        world.Destroy();
    }

    [Theory]
    [InlineData(RotationAxis.X, 1f, 0f, 0f)]
    [InlineData(RotationAxis.Y, 0f, 1f, 0f)]
    [InlineData(RotationAxis.Z, 0f, 0f, 1f)]
    [InlineData(RotationAxis.X | RotationAxis.Y, 0f, 0f, 0f)]
    [InlineData(RotationAxis.None, 0f, 0f, 0f)]
    public void Always_rotate_spins_about_one_local_axis_and_a_combination_spins_nothing(RotationAxis axis, float x, float y, float z)
    {
        using var runtime = GameTestRuntime.Create();
        var rotor = new SceneObject("Rotor").AddComponent<AlwaysRotate>();
        rotor.Axis = axis;
        rotor.RotationSpeed = 90f;
        rotor.Step(0.5f);
        // An all-zero axis in the data means that no turn is expected. Otherwise 90°/s for 0.5 s
        // gives 45°, or π/4.
        var expected = x + y + z == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(new Vector3(x, y, z), MathF.PI / 4f);
        Assert.True(ForwardController.AngleBetween(expected, rotor.Transform.LocalRotation) < 0.01f, $"{rotor.Transform.LocalRotation}");
    }
}
