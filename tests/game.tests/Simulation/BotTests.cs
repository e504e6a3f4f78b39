/*
 * Checks how the enemy bot decides when and where to build, by running whole battles and reading
 * the factories, the bot's decision timer and the log. EnemyBot sets up the config with ranges
 * whose ends are equal, so the timers can be compared with exact numbers. Tests that need
 * factories on the globe before the first decision delay it, run one frame to start the world, add
 * the factories and then run past the delay.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public class BotTests
{
    /// <summary>
    /// Only team 2's bot is switched on. It decides at 0 s, waits 1.5 s after a refusal and 7 s
    /// after a Tank, which is the only building it can choose.
    /// </summary>
    static void EnemyBot(SimulationConfig c, float counterChance)
    {
        c.bots.enableEnemyBot = true;
        c.bots.chanceToCounterEnemyBuilding = counterChance;
        c.bots.firstDecisionDelay = new MinMaxValue(0f, 0f);
        c.bots.invalidDecisionCooldown = new MinMaxValue(1.5f, 1.5f);
        c.bots.buildingSettings = [new BotsConfig.UnitBuildSettings { unitType = UnitType.Tank, spawnDelay = new MinMaxValue(7f, 7f), spawnWeight = 1f }];
    }

    /// <summary>
    /// Inverse of the longitude in BattleFixture.OnGlobe: +X is 0 degrees and +Z is 90. Height
    /// plays no part.
    /// </summary>
    static float Longitude(Vector3 p) => MathF.Atan2(p.Z, p.X) * 180f / MathF.PI;

    [Fact]
    public void A_bot_decision_becomes_a_factory_in_its_cap_in_the_same_frame()
    {
        using var battle = new BattleFixture(c => EnemyBot(c, 0f));
        battle.Frame();

        var factory = Assert.Single(battle.Entities<CFactory>());
        Assert.Equal((2, UnitType.Tank), (factory.Get<CTeamId>().teamId, factory.Get<CFactory>().unitType));
        var position = factory.Get<CSceneObject>().transform!.Position;
        Assert.Equal(BattleFixture.GLOBE_RADIUS, position.Length(), 3);
        Assert.True(position.Y >= 2f, $"{position} is outside team 2's cap");
        // The timer holds the Tank's full spawn delay, because it was set in this same frame and
        // has not run yet.
        Assert.Equal(7f, battle.Player(2).Get<CBot>().decisionTimer);
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Info),
            m => m == $"Bot will spawn a building 'Tank' at {GlobeMath.Format(position)}...");
        Assert.Single(battle.Entities<CMovesTowardsEnemy>());
    }

    [Fact]
    public void Countering_builds_on_the_meridian_of_an_uncountered_enemy_building()
    {
        // The delay of 0.1 s is about 6 frames. It leaves room to add the enemy factory after the
        // first frame, and the 10 frames below run past it. The 7 s wait that follows keeps a
        // second building out of the test.
        using var battle = new BattleFixture(c => { EnemyBot(c, 1f); c.bots.firstDecisionDelay = new MinMaxValue(0.1f, 0.1f); });
        battle.Frame();
        battle.AddFactory(1, BattleFixture.OnGlobe(-50f, 40f));
        battle.Frame(10);

        var mine = battle.Entities<CFactory>().Single(e => e.Get<CTeamId>().teamId == 2);
        var position = mine.Get<CSceneObject>().transform!.Position;
        // The bot's factory shares longitude 40 with the enemy's at latitude -50, but stands in
        // its own cap.
        Assert.Equal(40f, Longitude(position), 2);
        Assert.True(position.Y >= 2f);
        Assert.Contains("Countering some enemy building!", GameTestRuntime.Messages(LogLevel.Info));
    }

    [Theory]
    [InlineData(44.9f, false)]   // within 5 degrees of longitude: already countered
    [InlineData(45.1f, true)]
    [InlineData(-140f, true)]    // the other side of the globe
    public void An_enemy_building_near_an_own_meridian_counts_as_countered(float ownLongitude, bool counters)
    {
        using var battle = new BattleFixture(c => { EnemyBot(c, 1f); c.bots.firstDecisionDelay = new MinMaxValue(0.1f, 0.1f); });
        battle.Frame();
        battle.AddFactory(1, BattleFixture.OnGlobe(-50f, 40f));
        // Against the enemy's longitude of 40 the three cases differ by 4.9, 5.1 and 180 degrees.
        // The latitudes are 80 degrees apart in all of them, which does not stop the first from
        // counting as countered.
        battle.AddFactory(2, BattleFixture.OnGlobe(30f, ownLongitude));
        battle.Frame(10);

        var info = GameTestRuntime.Messages(LogLevel.Info).ToList();
        Assert.Equal(counters, info.Contains("Countering some enemy building!"));
        Assert.Equal(!counters, info.Contains("Can't counter - nothing to counter."));
        // Either way the bot built: by countering or by the random search it falls back to.
        Assert.Equal(2, battle.Entities<CFactory>().Count(e => e.Get<CTeamId>().teamId == 2));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, -3f, 0f, 2f, 4f, 0f, 0f)]      // heights do not matter
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, 0f)]       // a pole has no longitude
    [InlineData(1f, 0f, 1f, 1f, 0f, 0f, 45f)]
    public void Meridian_angle_is_the_difference_in_longitude(float x1, float y1, float z1, float x2, float y2, float z2, float degrees)
    {
        // The result is an unsigned angle between the horizontal directions. In the last case (1,
        // 0, 1) lies at longitude 45 and (1, 0, 0) at 0, which gives 45.
        Assert.Equal(degrees, SBots.MeridianAngle(new Vector3(x1, y1, z1), new Vector3(x2, y2, z2), 5f), 3);
    }

    [Fact]
    public void A_bot_at_its_building_limit_waits_the_refusal_cooldown()
    {
        using var battle = new BattleFixture(c => { EnemyBot(c, 0f); c.bots.stopBuildingAfterXBuildings = 2; c.bots.firstDecisionDelay = new MinMaxValue(0.1f, 0.1f); });
        battle.Frame();
        // These two factories fill the limit of 2 before the delayed first decision is taken, so
        // that decision is refused.
        battle.AddFactory(2, BattleFixture.OnGlobe(40f, 0f));
        battle.AddFactory(2, BattleFixture.OnGlobe(40f, 120f));
        battle.Frame(10);
        Assert.Equal(2, battle.Entities<CFactory>().Count);
        // Refused a few frames ago: the 1.5 s cooldown is running.
        Assert.InRange(battle.Player(2).Get<CBot>().decisionTimer, 1.3f, 1.5f);

        // One of them goes: the count is taken at the next decision.
        battle.Entities<CFactory>()[0].Destroy();
        // 100 frames are about 1.67 s, longer than what is left of the cooldown. The bot then
        // counts one factory, which is below the limit, and builds one more, so the total is 2
        // again.
        battle.Frame(100);
        Assert.Equal(2, battle.Entities<CFactory>().Count);
    }

    [Fact]
    public void A_globe_too_small_for_a_cap_fails_every_search()
    {
        // The cap starts at height 6, but no point on a globe of radius 5 is higher than 5. The
        // first decision falls in the first frame, so its cooldown is still the full 1.5 s when it
        // is read.
        using var battle = new BattleFixture(c => { EnemyBot(c, 0f); c.controls.botAllowBuildingsAbove = 6f; });
        battle.Frame();
        Assert.Empty(battle.Entities<CFactory>());
        Assert.Contains("Bot couldn't place a new building, will retry a little bit later...", GameTestRuntime.Messages(LogLevel.Warning));
        Assert.Equal(1.5f, battle.Player(2).Get<CBot>().decisionTimer);
    }

    [Fact]
    public void A_random_search_that_finds_nothing_says_so()
    {
        // The whole cap lies within the own base's no-build radius.
        using var battle = new BattleFixture(c => { EnemyBot(c, 0f); c.controls.botCantBuildRadiusBase = 20f; c.bots.buildingPlacementTryIterations = 7; });
        battle.Frame();
        // The no-build radius of 20 exceeds the globe's diameter of 10, so all 7 configured tries
        // fail.
        Assert.Contains("Couldn't find random position in 7 iterations, abort...", GameTestRuntime.Messages(LogLevel.Info));
        Assert.Empty(battle.Entities<CFactory>());
    }

    [Fact]
    public void While_paused_the_decision_timers_do_not_run()
    {
        using var battle = new BattleFixture(c => { EnemyBot(c, 0f); c.bots.firstDecisionDelay = new MinMaxValue(0.5f, 0.5f); });
        battle.Frame();
        float before = battle.Player(2).Get<CBot>().decisionTimer;
        var pause = battle.World.NewEntity();
        pause.Get<CGamePaused>();
        // One second passes, twice the 0.5 s delay, so a timer that ran during the pause would
        // have led to a factory.
        battle.Frame(60);
        Assert.Equal(before, battle.Player(2).Get<CBot>().decisionTimer);
        Assert.Empty(battle.Entities<CFactory>());

        // The pause lasts as long as an entity with CGamePaused exists. The next 60 frames cover
        // the rest of the delay but not the 7 s wait after it, hence exactly one factory.
        pause.Destroy();
        battle.Frame(60);
        Assert.Single(battle.Entities<CFactory>());
    }
}
