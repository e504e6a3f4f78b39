/*
 * Checks the config classes on their own, without the loader: the values a new SimulationConfig
 * starts with, the lookups by unit type and by team, and the random draw from a MinMaxValue. A
 * GameTestRuntime is created only in the test that reads logged errors.
 */
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public class SimulationConfigTests
{
    [Fact]
    public void A_new_config_holds_the_stated_defaults()
    {
        var c = new SimulationConfig();
        Assert.Equal((100f, 4f, 3f, 30f, 100f, 1f, true),
            (c.general.playerHealth, c.general.baseAttackRadius, c.general.baseAttackInterval, c.general.baseAttackDamage,
             c.general.factoryHealth, c.general.blockedByOtherUnitsDistance, c.general.checkVisibilityForShooting));
        Assert.Equal(9f, c.units.gravity);
        // A new config has no units. Whoever builds one without the loader must add entries, since
        // GetUnitInfo has nothing to return from an empty list.
        Assert.Empty(c.units.units);
        Assert.Equal((true, false, 8, 0.5f, 5f, 10),
            (c.bots.enableEnemyBot, c.bots.enablePlayerBot, c.bots.stopBuildingAfterXBuildings,
             c.bots.chanceToCounterEnemyBuilding, c.bots.counterAngleMaxDegrees, c.bots.buildingPlacementTryIterations));
        // These are the class defaults, not the shipped settings: the shipped first delay is 1 to
        // 3, here it is 0 to 1.
        Assert.Equal((0f, 1f), (c.bots.firstDecisionDelay.min, c.bots.firstDecisionDelay.max));
        Assert.Equal((2f, 1.5f, 0.6f, 2f, 1.5f, 0.6f, true),
            (c.controls.playerAllowBuildingsAbove, c.controls.playerCantBuildRadiusBase, c.controls.playerCantBuildRadiusBuildings,
             c.controls.botAllowBuildingsAbove, c.controls.botCantBuildRadiusBase, c.controls.botCantBuildRadiusBuildings,
             c.controls.unlockVerticalGlobeRotationOnGameOver));
    }

    /// <summary>
    /// Keeps the order and any duplicates of its arguments. The health values act as markers that
    /// show which entry a lookup returned.
    /// </summary>
    static UnitsConfig Units(params (UnitType type, float health)[] entries) => new()
    {
        units = entries.Select(e => new UnitsConfig.UnitInfo { type = e.type, health = e.health }).ToList(),
    };

    [Fact]
    public void GetUnitInfo_takes_the_first_match()
    {
        var units = Units((UnitType.Tank, 1), (UnitType.Soldier, 2), (UnitType.Tank, 3));
        Assert.Equal(1f, units.GetUnitInfo(UnitType.Tank)!.health);
        Assert.Equal(2f, units.GetUnitInfo(UnitType.Soldier)!.health);
    }

    [Fact]
    public void GetUnitInfo_reports_a_missing_type_and_falls_back_to_the_first_entry()
    {
        using var runtime = GameTestRuntime.Create();
        var units = Units((UnitType.Tank, 1), (UnitType.Soldier, 2));
        // The fallback is the first entry, Tank with health 1, so a caller gets usable data of
        // another type and only the log tells of it.
        Assert.Equal(1f, units.GetUnitInfo(UnitType.Drone)!.health);
        Assert.Contains("Info about a unit type 'Drone' was not found.", GameTestRuntime.Messages(LogLevel.Error));

        // With no entries there is no fallback and the result is null, but the error is still
        // logged, which makes two in total.
        Assert.Null(Units().GetUnitInfo(UnitType.Soldier));
        Assert.Equal(2, GameTestRuntime.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// The -1 row matters: in C# -1 % 2 is -1, so a check for a remainder of 1 gives team2 as
    /// expected, while a check for a non-zero remainder would give team1.
    /// </summary>
    [Theory]
    [InlineData(1, "team1")]
    [InlineData(2, "team2")]
    [InlineData(3, "team1")]
    [InlineData(4, "team2")]
    [InlineData(0, "team2")]
    [InlineData(-1, "team2")]
    public void ByTeam_takes_team1_for_odd_positive_ids(int teamId, string expected)
    {
        var template = new UnitsConfig.TeamTemplate
        {
            team1 = SceneObject.CreateTemplate("team1"),
            team2 = SceneObject.CreateTemplate("team2"),
        };
        Assert.Equal(expected, template.ByTeam(teamId)!.Name);
    }

    /// <summary>
    /// Unlike ByTeam, only id 1 counts as team 1 here: id 3 gets base2 as its own base. The enemy
    /// base is the other one in each row.
    /// </summary>
    [Theory]
    [InlineData(1, "base1", "base2")]
    [InlineData(2, "base2", "base1")]
    [InlineData(3, "base2", "base1")]
    [InlineData(0, "base2", "base1")]
    public void Bases_by_team(int teamId, string own, string enemy)
    {
        var level = new LevelSetup
        {
            baseTeam1 = new SceneObject("base1").Transform,
            baseTeam2 = new SceneObject("base2").Transform,
        };
        Assert.Equal(own, level.GetBaseByTeam(teamId)!.SceneObject.Name);
        Assert.Equal(enemy, level.GetEnemyBase(teamId)!.SceneObject.Name);
    }

    [Fact]
    public void MinMaxValue_draws_within_both_ends()
    {
        // A fixed seed repeats the same draws on each run, so the check near the ends cannot pass
        // one time and fail the next.
        GameRandom.Seed(6);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(1.25f, new MinMaxValue(1.25f, 1.25f).GetRandom()));
        var range = new MinMaxValue(2f, 3f);
        var values = Enumerable.Range(0, 2000).Select(_ => range.GetRandom()).ToList();
        Assert.All(values, v => Assert.InRange(v, 2f, 3f));
        // If draws spread evenly over 2 to 3, about 1% of 2000, or 20, fall within 0.01 of each
        // end. A range cut short at either side would therefore show up here.
        Assert.True(values.Min() < 2.01f && values.Max() > 2.99f);
    }
}
