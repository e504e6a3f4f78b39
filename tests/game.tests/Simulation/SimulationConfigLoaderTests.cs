/*
 * Checks how SimulationConfigLoader turns JSON into a SimulationConfig when the input is partial,
 * malformed, mistyped or missing. Each test creates a GameTestRuntime, passes inline text to Parse
 * or a path to Load, then reads the returned config and, where a complaint is due, the error
 * messages held by the runtime. The shared rule is that bad input still yields a config filled
 * from defaults or shipped values, with the problem logged instead of thrown.
 */
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public class SimulationConfigLoaderTests
{
    [Fact]
    public void Missing_fields_keep_their_defaults()
    {
        using var runtime = GameTestRuntime.Create();
        var config = SimulationConfigLoader.Parse("""
            {
              // comments are allowed
              "general": { "playerHealth": 250 },
              "bots": { "firstDecisionDelay": { "max": 4 }, "buildingSettings": [ { "unitType": "tank", "spawnWeight": 2 } ] },
              "units": { "units": [ { "type": "Drone", "flying": true, "spawnInterval": 3 } ] }
            }
            """, "test.json");
        Assert.Equal(250f, config.general.playerHealth);
        Assert.Equal(30f, config.general.baseAttackDamage);
        Assert.Equal(9f, config.units.gravity);
        // Only max is given, so the merge works field by field inside a nested object: max becomes
        // 4 and min keeps the 0 of a new SimulationConfig.
        Assert.Equal((0f, 4f), (config.bots.firstDecisionDelay.min, config.bots.firstDecisionDelay.max));
        // The file says "tank" in lower case, so type names must match without regard to case.
        Assert.Equal(UnitType.Tank, Assert.Single(config.bots.buildingSettings).unitType);
        // The entry has no spawnDelay. It must still get an object, because code that reads min or
        // max would otherwise hit a null.
        Assert.NotNull(config.bots.buildingSettings[0].spawnDelay);
        var drone = Assert.Single(config.units.units, u => u.type == UnitType.Drone);
        Assert.Equal((UnitType.Drone, true, 3f), (drone.type, drone.flying, drone.spawnInterval));
        // What the entry leaves out is the shipped Drone's, and the types it leaves out are the shipped ones.
        Assert.Equal((20f, 4f, 1.2f), (drone.health, drone.damage, drone.maxSpeed));
        // The file lists one type and the result holds the full set. Sorting first makes this fail
        // on a missing type and on a repeated one, whatever the list order.
        Assert.Equal(Enum.GetValues<UnitType>(), config.units.units.Select(u => u.type).Order());
        Assert.Equal(2f, config.controls.botAllowBuildingsAbove);
    }

    /// <summary>
    /// Line numbers count from 1: the double comma of the first row stands after two line breaks,
    /// so 3 is expected. The last row is valid JSON whose root is an array, which must be rejected
    /// in the same way as a syntax error.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"general\": {\n    \"playerHealth\": 100,,\n  }\n}", 3)]
    [InlineData("{ \"general\": { \"playerHealth\": \"lots\" } }", 1)]
    [InlineData("{ \"bots\": { \"enableEnemyBot\": true }", 1)]
    [InlineData("[1, 2]", 1)]
    public void A_malformed_file_is_reported_with_path_and_line_and_the_defaults_are_used(string json, int line)
    {
        using var runtime = GameTestRuntime.Create();
        // A fresh GUID in the name keeps the theory's rows, and test runs at the same time, from
        // sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"battle-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var config = SimulationConfigLoader.Load(path);
            Assert.Equal(100f, config.general.playerHealth);
            Assert.True(config.bots.enableEnemyBot);
            var error = Assert.Single(GameTestRuntime.Messages(LogLevel.Error));
            Assert.Contains(path, error);
            // The text stops after "position ", so the line is fixed by the test but the column is
            // not.
            Assert.Contains($"line {line}, position ", error);
            // Nothing is lost: the file stays as it was.
            Assert.Equal(json, File.ReadAllText(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_value_of_the_wrong_type_is_reported_with_its_field()
    {
        using var runtime = GameTestRuntime.Create();
        SimulationConfigLoader.Parse("""{ "units": { "units": [ { "type": "Tank", "health": "lots" } ] } }""", "types.json");
        var error = Assert.Single(GameTestRuntime.Messages(LogLevel.Error));
        // The path includes the list index, so a reader can find the entry among several.
        Assert.Contains("(units.units[0].health)", error);
        // A value of the wrong type gives up the whole file, unlike a number out of range, which
        // is replaced alone.
        Assert.Contains("using the configuration that ships with the game", error);
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_defaults_are_used()
    {
        using var runtime = GameTestRuntime.Create();
        var config = SimulationConfigLoader.Load("/nonexistent/battle.json");
        Assert.Equal(8, config.bots.stopBuildingAfterXBuildings);
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Error), m => m.Contains("/nonexistent/battle.json"));
    }

    [Fact]
    public void Unknown_unit_types_are_reported_and_dropped()
    {
        using var runtime = GameTestRuntime.Create();
        var config = SimulationConfigLoader.Parse("""
            {
              "units": { "units": [ { "type": "Helicopter" }, { "type": "Soldier" }, { "type": 7 } ] },
              "bots": { "buildingSettings": [ { "unitType": "Boat", "spawnWeight": 1 }, { "unitType": 2, "spawnWeight": 1 } ] }
            }
            """, "units.json");
        Assert.Equal(30f, Assert.Single(config.units.units, u => u.type == UnitType.Soldier).health);
        // "Boat" is dropped, while the number 2 is accepted as Drone. A numeric type is thus valid
        // when it maps to a UnitType member, and 7 does not.
        Assert.Equal(UnitType.Drone, Assert.Single(config.bots.buildingSettings).unitType);
        var errors = GameTestRuntime.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("'Helicopter'"));
        Assert.Contains(errors, m => m.Contains("'Boat'"));
        Assert.Contains(errors, m => m.Contains("'7'"));
        // Tank and Drone have no entry: the shipped ones stand in, and each is said.
        Assert.Equal(2, errors.Count(m => m.Contains("has no entry for")));
        // Helicopter and 7 are dropped, Soldier stays, and Tank and Drone are filled in: 3 - 2 + 2
        // = 3.
        Assert.Equal(3, config.units.units.Count);
    }

    [Fact]
    public void A_negative_spawn_interval_is_reported_and_takes_the_shipped_value()
    {
        using var runtime = GameTestRuntime.Create();
        var config = SimulationConfigLoader.Parse("""{ "units": { "units": [ { "type": "Tank", "spawnInterval": -2 } ] } }""", "neg.json");
        // Index 0 is the Tank because the file's own entry stays ahead of the types filled in
        // after it. The rejected -2 becomes 8.
        Assert.Equal(8f, config.units.units[0].spawnInterval);
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Error), m => m.Contains("units.units[0] (Tank).spawnInterval is -2"));
    }

    [Fact]
    public void Null_sections_count_as_missing()
    {
        using var runtime = GameTestRuntime.Create();
        // One null replaces a whole section and the other a nested range, so both levels must
        // treat null like an absent key.
        var config = SimulationConfigLoader.Parse("""{ "general": null, "bots": { "invalidDecisionCooldown": null } }""", "null.json");
        Assert.Equal(100f, config.general.factoryHealth);
        Assert.Equal(1f, config.bots.invalidDecisionCooldown.max);
    }
}
