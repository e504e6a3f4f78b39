/*
 * Checks a factory's spawn timer: when it fires, how much time it carries over and what nearby
 * units do to it. The tests advance a BattleFixture in steps of 0.25 s and count the OnSpawnUnit
 * events left in the queues after a frame. Each requests its factory only after a first frame has
 * run.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public class FactoryTimerTests
{
    static readonly Vector3 s_point = BattleFixture.OnGlobe(-45f, 0f);

    static int SpawnEventsThisFrame(BattleFixture battle) =>
        battle.Entities<CEventQueue<OnSpawnUnit>>().Sum(e => e.Get<CEventQueue<OnSpawnUnit>>().events.Count);

    [Theory]
    // Interval 1 s, frames of 0.25 s: the timer starts full, spawns only when strictly above the interval
    // and keeps at most half an interval of credit.
    [InlineData(1f, "1,0,0,0,1,0,0,0,1")]
    // Interval 0: one unit every frame.
    [InlineData(0f, "1,1,1,1,1")]
    // Interval 0.2 s, shorter than a frame: still one a frame, never a backlog.
    [InlineData(0.2f, "1,1,1,1")]
    public void Unblocked_factories_spawn_on_their_interval(float interval, string expected)
    {
        using var battle = new BattleFixture(c =>
        {
            // Blocking needs a strictly smaller distance, so 0 means that no unit can block and
            // the interval alone decides.
            c.general.blockedByOtherUnitsDistance = 0f;
            c.units.units.ForEach(u => u.spawnInterval = interval);
        }, frameTime: 0.25);
        battle.Frame();
        battle.Request(1, UnitType.Soldier, s_point);
        var spawns = new List<int>();
        foreach (var _ in expected.Split(','))
        {
            // With interval 1 the timer goes from 1 to 1.25 and spawns, keeping 0.25. It then
            // reads 0.5, 0.75 and 1, which is not above the interval, and spawns again at 1.25,
            // hence one spawn in four frames.
            battle.Frame();
            spawns.Add(SpawnEventsThisFrame(battle));
        }
        Assert.Equal(expected, string.Join(",", spawns));
    }

    [Fact]
    public void A_blocked_factory_keeps_counting_and_spawns_once_when_the_way_clears()
    {
        using var battle = new BattleFixture(frameTime: 0.25);
        battle.Frame();
        battle.Request(1, UnitType.Soldier, s_point);
        battle.Frame();
        Assert.Equal(1, SpawnEventsThisFrame(battle));

        // The new unit stands 0.2 from its factory, within the default blocking distance of 1.
        var factory = Assert.Single(battle.Entities<CFactory>());
        battle.Frame(12);
        Assert.Equal(0, SpawnEventsThisFrame(battle));
        // The first spawn left 0.25 and twelve blocked frames add 3, giving 3.25: blocking stops
        // the spawn but not the clock.
        Assert.Equal(0.25f + 12 * 0.25f, factory.Get<CFactory>().timeSinceLastSpawn, 4);

        var unit = Assert.Single(battle.Entities<CMovesTowardsEnemy>());
        unit.Get<CSceneObject>().transform!.Position = BattleFixture.OnGlobe(-45f, 90f);
        battle.Frame();
        Assert.Equal(1, SpawnEventsThisFrame(battle));
        // The timer reached 3.5 before this spawn; of the 2.5 left over only half an interval is
        // kept, so the long wait yields one unit and no burst.
        Assert.Equal(0.5f, factory.Get<CFactory>().timeSinceLastSpawn, 4);
        Assert.Equal(2, battle.Entities<CMovesTowardsEnemy>().Count);
    }

    [Fact]
    public void Units_of_the_other_team_block_too_but_only_when_strictly_closer()
    {
        using var battle = new BattleFixture(c => c.general.blockedByOtherUnitsDistance = 1f, frameTime: 0.25);
        battle.Frame();
        battle.Request(1, UnitType.Soldier, s_point);
        battle.Frame();
        var unit = Assert.Single(battle.Entities<CMovesTowardsEnemy>());
        unit.Get<CTeamId>().teamId = 2;
        var factoryPosition = Assert.Single(battle.Entities<CFactory>()).Get<CSceneObject>().transform!.Position;
        // Perpendicular to the factory's position and of length 1, so the factor below is the
        // exact straight-line distance.
        var away = Vector3.Normalize(Vector3.Cross(factoryPosition, Vector3.UnitY));
        var body = unit.Get<CSceneObject>().transform!;

        body.Position = factoryPosition + away * 0.999f;
        // Six frames add 1.5 s, more than an interval, so only blocking can explain the missing
        // spawn. The timer is then already due, and one frame is enough once the unit stands
        // farther away.
        battle.Frame(6);
        Assert.Single(battle.Entities<CMovesTowardsEnemy>());

        body.Position = factoryPosition + away * 1.001f;
        battle.Frame();
        Assert.Equal(2, battle.Entities<CMovesTowardsEnemy>().Count);
    }
}
