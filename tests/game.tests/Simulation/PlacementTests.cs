using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public class PlacementTests
{
    // Bases at (3, -4, 0) and (3, 4, 0); a team 1 factory at (-3, -3, 0) and a team 2 one at (-3, 3, 0).
    // Defaults: height 2, own base 1.5, any building 0.6, for both the player and the bots.
    [Theory]
    [InlineData(0f, 0f, 0f, 1, false)]          // no point
    [InlineData(0.0005f, 0f, 0f, 1, false)]     // closer than 0.001 to the origin
    [InlineData(0f, -2f, 3f, 1, true)]          // exactly at the minimum height
    [InlineData(0f, -1.99f, 3f, 1, false)]
    [InlineData(0f, 2f, 3f, 1, true)]           // only the absolute height counts
    [InlineData(0f, 2f, 3f, 2, true)]
    [InlineData(0f, -1.99f, 3f, 2, false)]
    [InlineData(3f, -4f, 1.5f, 1, true)]        // exactly at the own-base distance
    [InlineData(3f, -4f, 1.49f, 1, false)]
    [InlineData(3f, 4f, 1.49f, 1, true)]        // the enemy base is not tested
    [InlineData(3f, 4f, 1.49f, 2, false)]
    [InlineData(-3f, -3f, 0.6f, 1, true)]       // exactly at the building distance
    [InlineData(-3f, -3f, 0.59f, 1, false)]
    [InlineData(-3f, 3f, 0.59f, 1, false)]      // buildings of both teams count
    [InlineData(-3f, 3f, 0.6f, 1, true)]
    [InlineData(-3f, -3f, 0.59f, 2, false)]
    public void Tests_in_order_with_strict_comparisons(float x, float y, float offsetZ, int team, bool expected)
    {
        using var battle = Fixture(out var buildings);
        var point = new Vector3(x, y, offsetZ);
        Assert.Equal(expected, BuildingHelpers.CanPlaceHere(point, team, battle.Config, battle.Level, buildings));
    }

    [Theory]
    [InlineData(1, 2.5f, false)]   // team 1 reads the player limits
    [InlineData(2, 2.5f, true)]    // every other team the bot limits, whoever controls it
    [InlineData(3, 2.5f, true)]
    public void Team_1_uses_the_player_limits_and_every_other_team_the_bots(int team, float y, bool expected)
    {
        using var battle = Fixture(out var buildings);
        battle.Config.controls.playerAllowBuildingsAbove = 3f;
        battle.Config.controls.botAllowBuildingsAbove = 1f;
        Assert.Equal(expected, BuildingHelpers.CanPlaceHere(new Vector3(0f, y, 4f), team, battle.Config, battle.Level, buildings));
    }

    [Fact]
    public void With_no_factories_only_the_first_three_tests_apply()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        var none = battle.World.GetFilter<EcsFilter<CFactory, CTeamId, CSceneObject>>();
        Assert.True(BuildingHelpers.CanPlaceHere(new Vector3(-3f, -3f, 0f), 1, battle.Config, battle.Level, none));
    }

    static BattleFixture Fixture(out EcsFilter<CFactory, CTeamId, CSceneObject> buildings)
    {
        var battle = new BattleFixture();
        battle.Frame();
        battle.Level.baseTeam1!.Position = new Vector3(3f, -4f, 0f);
        battle.Level.baseTeam2!.Position = new Vector3(3f, 4f, 0f);
        battle.AddFactory(1, new Vector3(-3f, -3f, 0f));
        battle.AddFactory(2, new Vector3(-3f, 3f, 0f));
        buildings = battle.World.GetFilter<EcsFilter<CFactory, CTeamId, CSceneObject>>();
        return battle;
    }
}
