/*
 * Validates the shipped battle configuration and then plays short battles without a display. The
 * first test loads the config file and checks it entry by entry for each unit type and both teams.
 * The others run seeded battles through BattleHeadless and judge only the summary it returns, for
 * activity on both sides and for repeatability.
 */
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Content;

public class BattleContentTests
{
    [Fact]
    public void The_shipped_config_loads_cleanly_with_one_entry_and_templates_per_unit_type()
    {
        using var runtime = Spherefront.Game.Tests.GameTestRuntime.Create();
        var path = BattleContent.FindConfigPath();
        Assert.NotNull(path);
        var config = BattleContent.LoadConfig(path);
        // A problem that is merely logged as a warning fails the test too, even if LoadConfig
        // still returns a config.
        Assert.DoesNotContain(Log.Captured, e => e.Level >= LogLevel.Warning);

        // Comparing the sorted types with the full enum catches a missing unit type as well as one
        // listed twice.
        Assert.Equal(Enum.GetValues<UnitType>(), config.units.units.Select(u => u.type).Order());
        foreach (var info in config.units.units)
        {
            Assert.True(info.spawnInterval > 0 && info.shootingInterval > 0 && info.health > 0, $"{info.type} needs positive values");
            foreach (int team in new[] { 1, 2 })
            {
                var unit = info.unitTemplate.ByTeam(team)!;
                Assert.True(unit.IsTemplate);
                // A template without a usable collider radius would fail here rather than in a
                // battle.
                Assert.True(SSpawnUnits.FindTemplateColliderRadius(unit) > 0f);
                Assert.NotNull(info.buildingTemplate.ByTeam(team));
            }
            Assert.NotNull(info.buildingPreviewGoodTemplate);
            Assert.NotNull(info.buildingPreviewBadTemplate);
        }
        Assert.Equal(Enum.GetValues<UnitType>(), config.bots.buildingSettings.Select(s => s.unitType).Order());
        // Each bot entry needs a weight of at least 0.0001 and a delay range whose ends are not
        // swapped; equal ends are allowed.
        Assert.All(config.bots.buildingSettings, s => Assert.True(s.spawnWeight >= 0.0001f && s.spawnDelay.min <= s.spawnDelay.max));
    }

    [Fact]
    public void A_headless_battle_with_two_bots_builds_on_both_sides_and_units_appear_beside_their_factories()
    {
        var summary = BattleHeadless.Run(seed: 7, BotSides.Both, seconds: 30, consoleLog: false);
        foreach (var side in new[] { summary.Team1, summary.Team2 })
        {
            Assert.True(side.Factories > 0, $"team {side.TeamId} built nothing");
            Assert.True(side.Units > 0, $"team {side.TeamId} made no units");
            // A unit appears one body radius above its factory's point.
            Assert.InRange(side.FarthestSpawnFromFactory, 0f, 0.3f);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        var first = BattleHeadless.Run(seed: 3, BotSides.Both, seconds: 12, consoleLog: false);
        var second = BattleHeadless.Run(seed: 3, BotSides.Both, seconds: 12, consoleLog: false);
        // Both battles run in the same process, so state that leaks from the first into the second
        // would show up here as well as unseeded randomness.
        Assert.Equal(first, second);
    }
}
