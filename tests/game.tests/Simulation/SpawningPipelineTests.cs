/*
 * Drives a BattleFixture frame by frame and checks how a building request becomes a factory and
 * then a unit. Each test runs one frame first, queues its requests with Request, runs further
 * frames and reads the result back by component. Besides the normal path, the tests cover how long
 * event queues live, stopped time, a unit type missing from the configuration and a missing enemy
 * base.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public class SpawningPipelineTests
{
    static readonly Vector3 s_lowerPoint = BattleFixture.OnGlobe(-50f, 30f);

    [Fact]
    public void A_request_becomes_a_building_and_its_first_unit_in_the_same_frame()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        battle.Request(1, UnitType.Tank, s_lowerPoint);
        battle.Frame();

        var factory = Assert.Single(battle.Entities<CFactory>());
        Assert.Equal(UnitType.Tank, factory.Get<CFactory>().unitType);
        Assert.Equal(1f, factory.Get<CFactory>().spawnInterval);
        Assert.Equal(1, factory.Get<CTeamId>().teamId);
        var health = factory.Get<CHealth>();
        Assert.Equal((100f, 100f, true), (health.current, health.max, health.autoDestroy));
        var building = factory.Get<CSceneObject>().transform!;
        // Buildings and units go under separate containers; the unit's parent is checked further
        // down.
        Assert.Same(battle.Level.buildingsContainer, building.Parent);
        AssertVectorsEqual(s_lowerPoint, building.Position);
        AssertStandsOnGlobeFacing(building, battle.Level.baseTeam2!.Position);

        var unit = Assert.Single(battle.Entities<CMovesTowardsEnemy>());
        Assert.Equal(1, unit.Get<CTeamId>().teamId);
        // The target is the opposing player's entity, not a position.
        Assert.Equal(battle.Player(2), unit.Get<CMovesTowardsEnemy>().eTarget);
        Assert.Equal((5f, 1f), (unit.Get<CMovesTowardsEnemy>().force, unit.Get<CMovesTowardsEnemy>().maxSpeed));
        // 2.5 s, already counted down once in the frame of the spawn.
        Assert.Equal(2.5f - 1f / 60f, unit.Get<CInvulnerable>().timeLeft, 5);
        Assert.Equal((9f, false), (unit.Get<CGravity>().force, unit.Get<CGravity>().onTheGround));
        Assert.False(unit.Has<CFlying>());
        var shooter = unit.Get<CShooter>();
        // The fourth value, the time since the last shot, is already past the firing interval of
        // 1.
        Assert.Equal((2f, 1.5f, 1f, 2.5f, true), (shooter.damage, shooter.distance, shooter.shootingInterval, shooter.timeSinceLastShot, shooter.stopsWhenAiming));
        Assert.Equal((11f, true), (unit.Get<CHealth>().current, unit.Get<CHealth>().autoDestroy));
        var body = unit.Get<CSceneObject>().transform!;
        Assert.Same(battle.Level.unitsContainer, body.Parent);
        // The globe is centred on the origin, so the normalised point is the local up. The body
        // sits one radius along it, which puts its underside, not its centre, on the surface.
        AssertVectorsEqual(s_lowerPoint + Vector3.Normalize(s_lowerPoint) * BattleFixture.UNIT_RADIUS, body.Position);
        // Instantiated copies may carry a "(Clone)" suffix, so it is stripped before the names are
        // compared.
        Assert.Equal("Tank1", body.SceneObject.Name.Replace("(Clone)", "").Trim());
    }

    [Fact]
    public void Drones_fly_and_team_2_faces_base_1()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        var upper = BattleFixture.OnGlobe(60f, -100f);
        battle.Request(2, UnitType.Drone, upper);
        battle.Frame();

        var unit = Assert.Single(battle.Entities<CMovesTowardsEnemy>());
        // A drone gets CFlying in place of CGravity; the Tank test above checks the reverse.
        Assert.True(unit.Has<CFlying>());
        Assert.False(unit.Has<CGravity>());
        Assert.False(unit.Get<CShooter>().stopsWhenAiming);
        Assert.Equal(battle.Player(1), unit.Get<CMovesTowardsEnemy>().eTarget);
        AssertStandsOnGlobeFacing(Assert.Single(battle.Entities<CFactory>()).Get<CSceneObject>().transform!, battle.Level.baseTeam1!.Position);
    }

    [Fact]
    public void Event_queues_live_until_their_clearing_steps()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        battle.Request(1, UnitType.Soldier, s_lowerPoint);
        battle.Frame();

        // Building requests go at the end of their own frame; the producer entity had nothing else.
        Assert.Empty(battle.Entities<CEventQueue<OnBuildingRequest>>());
        // Spawn events stay on the factory until the start of the next frame.
        var factory = Assert.Single(battle.Entities<CEventQueue<OnSpawnUnit>>());
        // The event carries the factory's own point; the lift by the unit's radius is applied only
        // when the unit is placed.
        var spawn = Assert.Single(factory.Get<CEventQueue<OnSpawnUnit>>().events);
        Assert.Equal((1, UnitType.Soldier), (spawn.teamId, spawn.unitType));
        AssertVectorsEqual(s_lowerPoint, spawn.position);

        battle.Frame();
        Assert.Empty(battle.Entities<CEventQueue<OnSpawnUnit>>());
        // Still one unit after the second frame, so the event was not handled twice, and 1/60 s is
        // far short of the spawn interval of 1.
        Assert.Single(battle.Entities<CMovesTowardsEnemy>());
    }

    [Fact]
    public void Requests_of_one_frame_are_not_tested_against_each_other()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        battle.Request(1, UnitType.Soldier, s_lowerPoint);
        battle.Request(1, UnitType.Drone, s_lowerPoint);
        battle.Frame();
        // Order sorts by enum value, so the expected array has to be written in that order,
        // whichever building was made first.
        Assert.Equal(new[] { UnitType.Soldier, UnitType.Drone }, battle.Entities<CFactory>().Select(e => e.Get<CFactory>().unitType).Order());
    }

    [Fact]
    public void A_missing_unit_type_builds_the_first_entry_but_keeps_the_requested_type()
    {
        // With the Drone entry removed, the lookup fails and the first remaining entry supplies
        // the building.
        using var battle = new BattleFixture(c => c.units.units.RemoveAll(u => u.type == UnitType.Drone));
        battle.Frame();
        battle.Request(1, UnitType.Drone, s_lowerPoint);
        battle.Frame();
        var factory = Assert.Single(battle.Entities<CFactory>());
        Assert.Equal(UnitType.Drone, factory.Get<CFactory>().unitType);
        // The scene object shows the fallback while the component above still says Drone, so the
        // two disagree on purpose here.
        Assert.StartsWith("SoldierFactory1", factory.Get<CSceneObject>().sceneObject!.Name);
        Assert.Contains("Info about a unit type 'Drone' was not found.", GameTestRuntime.Messages(LogLevel.Error));
    }

    [Fact]
    public void Nothing_happens_while_time_stands_still_and_a_request_waits_for_the_next_tick()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        Time.TimeScale = 0f;
        battle.Request(1, UnitType.Soldier, s_lowerPoint);
        // A normal frame clears its requests at the end; these three must leave the request
        // queued, or the tick below would have nothing to build.
        battle.Frame(3);
        Assert.Empty(battle.Entities<CFactory>());
        Assert.Empty(battle.Entities<CMovesTowardsEnemy>());

        Time.TimeScale = 1f;
        battle.Frame();
        Assert.Single(battle.Entities<CFactory>());
        Assert.Single(battle.Entities<CMovesTowardsEnemy>());
    }

    [Fact]
    public void A_unit_spawned_without_an_enemy_base_has_no_target()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        // The base has to be gone before the request, because the target is chosen when the unit
        // spawns.
        battle.Player(2).Destroy();
        battle.Request(1, UnitType.Soldier, s_lowerPoint);
        battle.Frame();
        Assert.True(Assert.Single(battle.Entities<CMovesTowardsEnemy>()).Get<CMovesTowardsEnemy>().eTarget.IsNull());
    }

    /// <summary>
    /// The tolerance bounds the distance between the two points, not each axis, and a distance
    /// equal to it fails.
    /// </summary>
    static void AssertVectorsEqual(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static void AssertStandsOnGlobeFacing(Transform transform, Vector3 target)
    {
        var up = Vector3.Normalize(transform.Position);
        AssertVectorsEqual(up, transform.Up);
        var toTarget = target - transform.Position;
        // Removes the part of the direction that points along up, leaving the heading along the
        // ground. With up (0, 1, 0) and toTarget (3, -4, 0) the dot product is -4, which leaves
        // (3, 0, 0) and, normalised, (1, 0, 0). The target must not lie straight above or below,
        // since nothing would remain to normalise.
        var along = Vector3.Normalize(toTarget - up * Vector3.Dot(toTarget, up));
        AssertVectorsEqual(along, transform.Forward);
    }
}
