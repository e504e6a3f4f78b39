/*
 * Tests how difficulty levels are read from JSON and laid over the battle configuration. The first
 * tests load the shipped file and compare whole configurations as serialised text, before and
 * after ApplyTo. The later ones feed Parse or Load bad input and check two things together: one
 * reported problem, and a level that falls back to its shipped values.
 */
using System.Text.Json;
using Game;

namespace Spherefront.Game.Tests.Simulation;

public class DifficultyTests
{
    /// <summary>
    /// The serialiser skips public fields by default. Without this option, values held in fields
    /// would drop out of the text and differences in them would go unseen.
    /// </summary>
    static readonly JsonSerializerOptions s_fields = new() { IncludeFields = true };

    /// <summary>
    /// The difficulty file is looked for in the folder of the battle configuration.
    /// </summary>
    static string ShippedFile() => Path.Combine(Path.GetDirectoryName(BattleContent.FindConfigPath())!, DifficultyLevels.FILE_NAME);

    // Everything the battle reads from the configuration, as data, so two configurations compare field by field.
    static string Tuning(SimulationConfig c) =>
        JsonSerializer.Serialize(new object[] { c.general, c.bots, c.controls, c.units.gravity, c.units.units.Select(u => new
        {
            u.type, u.buildingInstallCooldown, u.health, u.damage, u.shootingInterval, u.spawnInterval,
            u.attackDistance, u.stopsWhileAiming, u.movingForce, u.maxSpeed, u.flying,
        }) }, s_fields);

    [Fact]
    public void The_shipped_file_loads_without_problems_and_holds_the_levels_the_game_was_measured_with()
    {
        using var runtime = GameTestRuntime.Create();
        var levels = DifficultyLevels.Load(ShippedFile());

        Assert.Empty(levels.Problems);
        // Compared as text, so a failure shows the values that differ.
        string Shown(DifficultyOverlay o) => JsonSerializer.Serialize(o, s_fields);
        Assert.Equal(Shown(DifficultyLevels.SHIPPED_EASY), Shown(levels[Difficulty.Easy]));
        // Normal must be the empty overlay, which the next test relies on when it expects no
        // change.
        Assert.Equal(Shown(DifficultyOverlay.NONE), Shown(levels[Difficulty.Normal]));
        Assert.Equal(Shown(DifficultyLevels.SHIPPED_HARD), Shown(levels[Difficulty.Hard]));
    }

    [Fact]
    public void Normal_leaves_the_shipped_configuration_exactly_as_it_is_and_the_other_levels_change_it()
    {
        using var runtime = GameTestRuntime.Create();
        var levels = DifficultyLevels.Load(ShippedFile());
        string shipped = Tuning(BattleContent.LoadConfig());
        string Applied(Difficulty d)
        {
            // ApplyTo changes the configuration in place, so each level needs a freshly loaded
            // one; a shared one would add the levels up.
            var c = BattleContent.LoadConfig();
            levels[d].ApplyTo(c);
            return Tuning(c);
        }

        Assert.Equal(shipped, Applied(Difficulty.Normal));
        Assert.NotEqual(shipped, Applied(Difficulty.Easy));
        Assert.NotEqual(shipped, Applied(Difficulty.Hard));
    }

    [Fact]
    public void An_overlay_changes_the_bots_waits_and_the_balance_values_it_names_and_nothing_else()
    {
        using var runtime = GameTestRuntime.Create();
        var config = BattleContent.LoadConfig();
        // A second load, left untouched, to give the values from before the overlay.
        var before = BattleContent.LoadConfig();
        new DifficultyOverlay { BotWaitScale = 2f, BotMaxBuildings = 3, BotTankWeight = 0f, BaseHealth = 250f, ButtonCooldownScale = 0.5f }.ApplyTo(config);

        for (int i = 0; i < config.bots.buildingSettings.Length; i++)
        {
            var (now, was) = (config.bots.buildingSettings[i], before.bots.buildingSettings[i]);
            // A scale multiplies both ends of the range: with 2, a delay of 3 to 5 would become 6
            // to 10.
            Assert.Equal((was.spawnDelay.min * 2f, was.spawnDelay.max * 2f), (now.spawnDelay.min, now.spawnDelay.max));
            // The tank weight is replaced rather than scaled; other unit types keep theirs.
            Assert.Equal(was.unitType == UnitType.Tank ? 0f : was.spawnWeight, now.spawnWeight);
        }
        Assert.Equal(before.bots.invalidDecisionCooldown.max * 2f, config.bots.invalidDecisionCooldown.max);
        Assert.Equal(3, config.bots.stopBuildingAfterXBuildings);
        Assert.Equal(250f, config.general.playerHealth);
        Assert.Equal(before.units.units.Select(u => u.buildingInstallCooldown * 0.5f), config.units.units.Select(u => u.buildingInstallCooldown));
        Assert.Equal(before.general.baseAttackInterval, config.general.baseAttackInterval);
        // The wait scale must not reach the first decision's delay, which has a setting of its
        // own.
        Assert.Equal(before.bots.firstDecisionDelay.ToString(), config.bots.firstDecisionDelay.ToString());
        Assert.Equal(before.units.units.Select(u => u.health), config.units.units.Select(u => u.health));
    }

    /// <summary>
    /// The cases are a negative scale, text for a number, a fraction for a whole number, zero
    /// health, a range with min above max, an unknown setting and an unknown level. The first five
    /// must name the shipped value or the rule broken, the last two must say that the entry is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"easy": {"botWaitScale": -1}}""", "easy.botWaitScale is -1", "Using the shipped 3")]
    [InlineData("""{"easy": {"botWaitScale": "fast"}}""", "easy.botWaitScale is \"fast\"", "Using the shipped 3")]
    [InlineData("""{"easy": {"botMaxBuildings": 2.5}}""", "easy.botMaxBuildings is 2.5", "whole number")]
    [InlineData("""{"easy": {"baseHealth": 0}}""", "easy.baseHealth is 0", "Using the shipped 250")]
    [InlineData("""{"easy": {"botFirstDecisionDelay": {"min": 5, "max": 1}}}""", "easy.botFirstDecisionDelay is", "Using the shipped [10, 13]")]
    [InlineData("""{"easy": {"speed": 2}}""", "easy.speed is not a difficulty setting", "ignored")]
    [InlineData("""{"insane": {}}""", "unknown level 'insane'", "ignored")]
    public void A_bad_value_is_reported_with_its_place_and_the_level_keeps_its_shipped_value(string json, string place, string outcome)
    {
        var levels = DifficultyLevels.Parse(json);

        var problem = Assert.Single(levels.Problems);
        Assert.Contains(place, problem);
        Assert.Contains(outcome, problem);
        // All three values are checked in each case, so a bad entry must not disturb its
        // neighbours either.
        Assert.Equal(DifficultyLevels.SHIPPED_EASY.BotWaitScale, levels[Difficulty.Easy].BotWaitScale);
        Assert.Equal(DifficultyLevels.SHIPPED_EASY.BaseHealth, levels[Difficulty.Easy].BaseHealth);
        Assert.Equal(DifficultyLevels.SHIPPED_EASY.BotMaxBuildings, levels[Difficulty.Easy].BotMaxBuildings);
    }

    [Fact]
    public void A_good_value_beside_a_bad_one_is_taken()
    {
        // Values are rejected one by one: 0.5 is taken, while -3 is reported and leaves BaseHealth
        // null, meaning that the level does not set it.
        var levels = DifficultyLevels.Parse("""{"hard": {"botWaitScale": 0.5, "baseHealth": -3}}""");
        Assert.Equal(0.5f, levels[Difficulty.Hard].BotWaitScale);
        Assert.Null(levels[Difficulty.Hard].BaseHealth);
        Assert.Single(levels.Problems);
    }

    /// <summary>
    /// The first text fails to parse; the second is valid JSON whose root is an array. Both must
    /// end in one problem and the shipped levels, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "must hold an object")]
    public void A_file_that_cannot_be_read_as_levels_gives_the_shipped_levels(string json, string problem)
    {
        var levels = DifficultyLevels.Parse(json);
        Assert.Contains(problem, Assert.Single(levels.Problems));
        Assert.Equal(DifficultyLevels.SHIPPED_EASY, levels[Difficulty.Easy]);
        Assert.Equal(DifficultyLevels.SHIPPED_HARD, levels[Difficulty.Hard]);
    }

    [Fact]
    public void A_missing_file_gives_the_shipped_levels_and_says_so()
    {
        // The folder is missing as well as the file, and Load must report that instead of
        // throwing.
        var levels = DifficultyLevels.Load(Path.Combine(Path.GetTempPath(), "no-such-dir", "difficulty.json"));
        Assert.Contains("was not found", Assert.Single(levels.Problems));
        Assert.Equal(DifficultyLevels.SHIPPED_EASY, levels[Difficulty.Easy]);
    }
}
