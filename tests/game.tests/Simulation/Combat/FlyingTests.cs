/*
 * Runs a drone under SFlying, the one system these tests add, and checks how it climbs, travels,
 * brakes and coasts. Drone() puts the target at the south pole, adds SFlying to the fixed-step
 * group and starts the rig, so a test receives a running scene, may change it, and then advances
 * it by frames.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;

namespace Spherefront.Game.Tests.Combat;

public sealed class FlyingTests
{
    static (CombatRig rig, EcsEntity drone, EcsEntity target) Drone(Vector3 start)
    {
        var rig = new CombatRig();
        var target = rig.Thing(2, new Vector3(0f, -5f, 0f));
        var drone = rig.Thing(1, start, body: true);
        drone.Get<CMovesTowardsEnemy>() = new CMovesTowardsEnemy { eTarget = target, force = 3f, maxSpeed = 1f };
        drone.Get<CFlying>();
        rig.Fixed.Add(new SFlying());
        rig.Start();
        return (rig, drone, target);
    }

    [Fact]
    public void A_drone_climbs_to_the_flying_height_and_travels_toward_its_target()
    {
        var (rig, drone, _) = Drone(new Vector3(0f, 0f, 5.2f));
        using var _ = rig;
        rig.Frame(600);
        var p = CombatRig.Object(drone).Transform.Position;
        Assert.InRange(p.Length(), SFlying.FLYING_HEIGHT - 0.15f, SFlying.FLYING_HEIGHT + 0.15f);
        // Ten seconds at up to 1 unit/s from the equator toward the south pole.
        Assert.True(p.Y < -3f, $"position {p}");
        Assert.InRange(CombatRig.Body(drone).Velocity.Length(), 0.5f, 1.5f);
    }

    [Fact]
    public void An_aiming_drone_brakes_with_the_full_force_and_a_resting_one_gets_none()
    {
        var (rig, drone, target) = Drone(new Vector3(0f, 0f, 6.1f));
        using var _ = rig;
        drone.Get<CAiming>().eTarget = target;
        var body = CombatRig.Body(drone);
        body.Velocity = new Vector3(1f, 0f, 0f);
        // Two frames of 1/60 s make 0.033 s, which holds one 0.02 s step, so X drops from 1 to
        // 0.94.
        rig.Frame(2);
        // One step of force 3 on mass 1 against the motion.
        Assert.Equal(1f - 3f * 0.02f, body.Velocity.X, 4);

        body.Velocity = Vector3.Zero;
        // These frames hold several steps, so a brake still pushing at zero speed would show up as
        // motion.
        rig.Frame(3);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Without_a_living_target_a_drone_keeps_its_momentum()
    {
        var (rig, drone, target) = Drone(new Vector3(0f, 0f, 6.1f));
        using var _ = rig;
        target.Destroy();
        var body = CombatRig.Body(drone);
        body.Velocity = new Vector3(0.3f, 0f, 0f);
        // Exact equality after about five steps means that even a slight drive or drag would fail
        // the test.
        rig.Frame(6);
        Assert.Equal(new Vector3(0.3f, 0f, 0f), body.Velocity);
    }
}
