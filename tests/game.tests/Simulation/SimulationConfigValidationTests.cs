/*
 * Feeds the battle configuration loader bad numbers, reversed ranges, duplicates, overlong lists
 * and unusable files, then checks both the resulting config and what was logged about it. Parse
 * takes JSON already in memory, while the file tests call Load with a temporary path that they
 * delete afterwards. Tests that read messages create a GameTestRuntime before loading, because its
 * captured error log is what they inspect. Bad values and unusable files give way to shipped
 * settings; when the shipped copy fails as well, the report marks the battle as unable to run, and
 * the headless runner turns that into an exit code.
 */
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

/// <summary>Values a battle cannot be played with, and files that leave nothing to play.</summary>
public class SimulationConfigValidationTests
{
    /// <summary>
    /// Read from disk on each access, so a test that uses it needs the shipped file to be findable.
    /// </summary>
    static string ShippedText => File.ReadAllText(BattleContent.FindConfigPath()!);

    /// <summary>
    /// The path only labels messages here: the JSON comes from the argument, and the tests look for
    /// this label in the logged errors.
    /// </summary>
    static SimulationConfig Parse(string json) => SimulationConfigLoader.Parse(json, "game/content/battle/battle_config.json");

    /// <summary>
    /// Each row holds one bad number, the fragment its message must contain, and the shipped value
    /// that replaces it. 1e39 is valid JSON but beyond the float range of about 3.4e38, so it
    /// arrives as Infinity.
    /// </summary>
    [Theory]
    [InlineData("""{ "general": { "playerHealth": 1e39 } }""", "general.playerHealth is Infinity", 100f)]
    [InlineData("""{ "general": { "playerHealth": 0 } }""", "general.playerHealth is 0; it must be above 0", 100f)]
    [InlineData("""{ "general": { "baseAttackInterval": -3 } }""", "general.baseAttackInterval is -3", 3f)]
    [InlineData("""{ "general": { "baseAttackDamage": -30 } }""", "general.baseAttackDamage is -30", 30f)]
    [InlineData("""{ "general": { "baseAttackRadius": 0 } }""", "general.baseAttackRadius is 0", 4f)]
    [InlineData("""{ "units": { "gravity": 0 } }""", "units.gravity is 0", 9f)]
    [InlineData("""{ "controls": { "botCantBuildRadiusBase": -1 } }""", "controls.botCantBuildRadiusBase is -1", 1.5f)]
    [InlineData("""{ "bots": { "chanceToCounterEnemyBuilding": 2 } }""", "bots.chanceToCounterEnemyBuilding is 2", 0.5f)]
    [InlineData("""{ "units": { "units": [ { "type": "Tank", "health": -5 } ] } }""", "units.units[0] (Tank).health is -5", 90f)]
    [InlineData("""{ "units": { "units": [ { "type": "Drone", "shootingInterval": 0 } ] } }""", "units.units[0] (Drone).shootingInterval is 0", 0.5f)]
    [InlineData("""{ "units": { "units": [ { "type": "Soldier", "attackDistance": 1e39 } ] } }""", "units.units[0] (Soldier).attackDistance is Infinity", 1.5f)]
    public void A_bad_number_is_reported_with_its_path_and_takes_the_shipped_value(string json, string message, float shipped)
    {
        using var runtime = GameTestRuntime.Create();
        var config = Parse(json);
        // Single also fails if the same number is reported twice.
        var error = Assert.Single(GameTestRuntime.Messages(LogLevel.Error), m => m.Contains(message));
        Assert.Contains("game/content/battle/battle_config.json", error);
        // The invariant culture keeps 1.5 from being formatted as "1,5" on a machine with a
        // decimal comma.
        Assert.Contains($"Using the shipped {shipped.ToString(System.Globalization.CultureInfo.InvariantCulture)}", error);
        // Parsed only after the errors have been read, so nothing this second parse logs can
        // disturb the checks above.
        var shippedConfig = Parse(ShippedText);
        // Every checked number of the result is the shipped one where the file was bad, its own elsewhere.
        Assert.Equal(shippedConfig.general.playerHealth, config.general.playerHealth);
        // Most rows leave gravity out of the file, so this also shows that an omitted key takes
        // the shipped value.
        Assert.Equal(shippedConfig.units.gravity, config.units.gravity);
        // Infinity is greater than zero, so attackDistance, which one row sets to 1e39, needs its
        // own finite check.
        Assert.All(config.units.units, u => Assert.True(u.health > 0 && u.shootingInterval > 0 && float.IsFinite(u.attackDistance)));
        Assert.Equal(1, config.loadReport!.Problems.Count(p => p.Contains(message)));
    }

    [Fact]
    public void A_reversed_or_negative_delay_range_takes_the_shipped_range()
    {
        using var runtime = GameTestRuntime.Create();
        var config = Parse("""{ "bots": { "firstDecisionDelay": { "min": 5, "max": 1 }, "buildingSettings": [ { "unitType": "Tank", "spawnWeight": 1, "spawnDelay": { "min": -4, "max": 2 } } ] } }""");
        // A bad range is replaced as a pair, not end by end: max goes from 1 to 3 here, and from 2
        // to 1 for the spawn delay below.
        Assert.Equal((1f, 3f), (config.bots.firstDecisionDelay.min, config.bots.firstDecisionDelay.max));
        Assert.Equal((0f, 1f), (config.bots.buildingSettings[0].spawnDelay.min, config.bots.buildingSettings[0].spawnDelay.max));
        var errors = GameTestRuntime.Messages(LogLevel.Error).ToList();
        // The two ends are joined by an en dash; a plain hyphen in these strings would not match.
        Assert.Contains(errors, m => m.Contains("bots.firstDecisionDelay is 5–1"));
        Assert.Contains(errors, m => m.Contains("bots.buildingSettings[0].spawnDelay is -4–2"));
    }

    [Fact]
    public void Duplicate_keys_and_duplicate_unit_types_are_reported()
    {
        using var runtime = GameTestRuntime.Create();
        // Two opposite rules are at work: for a repeated key the last value wins, for a repeated
        // entry the first one does. The lower-case "tank" counts as the same type as "Tank".
        var config = Parse("""
            {
              "general": { "playerHealth": 50, "playerHealth": 70 },
              "units": { "units": [
                { "type": "Tank", "health": 40, "health": 45 },
                { "type": "Soldier" },
                { "type": "tank", "health": 900 } ] },
              "bots": { "buildingSettings": [ { "unitType": "Drone", "spawnWeight": 1 }, { "unitType": "Drone", "spawnWeight": 9 } ] }
            }
            """);
        var errors = GameTestRuntime.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, m => m.Contains("general.playerHealth is given twice"));
        Assert.Contains(errors, m => m.Contains("units.units[0].health is given twice"));
        Assert.Contains(errors, m => m.Contains("units.units[2] is a second entry for 'Tank'; the first one is used"));
        Assert.Contains(errors, m => m.Contains("bots.buildingSettings[1] is a second entry for 'Drone'"));
        Assert.Equal(70f, config.general.playerHealth);
        // 45 is the later key of the first entry; 40 would mean the first key won, and 900 that
        // the second entry did.
        Assert.Equal(45f, Assert.Single(config.units.units, u => u.type == UnitType.Tank).health);
        Assert.Equal(1f, Assert.Single(config.bots.buildingSettings).spawnWeight);
    }

    [Fact]
    public void Unit_entries_beyond_the_cap_are_not_read()
    {
        using var runtime = GameTestRuntime.Create();
        var entries = string.Join(",", Enumerable.Repeat("""{ "type": "Soldier" }""", 5000));
        // With two dollar signs, single braces are literal JSON and only the doubled ones insert
        // the entries.
        var config = Parse($$"""{ "units": { "units": [ {{entries}} ] } }""");
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Error), m => m.Contains($"units.units has 5000 entries; only the first {SimulationConfigLoader.MAX_UNIT_ENTRIES} are read"));
        // The repeated Soldiers collapse into one entry, and the types the file never mentions are
        // still filled in.
        Assert.Equal(3, config.units.units.Count);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("malformed")]
    [InlineData("huge")]
    public void A_file_that_cannot_be_used_falls_back_to_the_shipped_copy(string kind)
    {
        using var runtime = GameTestRuntime.Create();
        // The fresh GUID keeps parallel runs apart and makes sure the "missing" case really has no
        // file.
        var path = Path.Combine(Path.GetTempPath(), $"battle-{Guid.NewGuid():N}.json");
        // The "malformed" case needs the exact text "health": 90, in the shipped file, since
        // Replace changes nothing without it. The "huge" case stays valid JSON, because trailing
        // spaces are allowed, so only its size can get it refused.
        string? content = kind switch
        {
            "missing" => null,
            "empty" => "",
            "truncated" => ShippedText[..(ShippedText.Length / 2)],
            "malformed" => ShippedText.Replace("\"health\": 90,", "\"health\": 90,,"),
            _ => ShippedText + new string(' ', SimulationConfigLoader.MAX_FILE_BYTES),
        };
        if (content != null) File.WriteAllText(path, content);
        try
        {
            var config = SimulationConfigLoader.Load(path, "game/content/battle/battle_config.json");
            // Sorting removes the file's own order, so this demands each unit type exactly once.
            Assert.Equal(Enum.GetValues<UnitType>(), config.units.units.Select(u => u.type).Order());
            Assert.Equal(90f, config.units.units.Single(u => u.type == UnitType.Tank).health);
            Assert.True(config.loadReport!.UsedShippedCopy);
            Assert.Null(config.loadReport.Unusable);
            var error = Assert.Single(GameTestRuntime.Messages(LogLevel.Error));
            Assert.Contains("game/content/battle/battle_config.json", error);
            Assert.Contains("using the configuration that ships with the game", error);
            Assert.Contains("could not be used; playing with the shipped settings", config.loadReport.Notice);
        }
        finally
        {
            // Delete does nothing when the file does not exist, so the "missing" case needs no
            // special handling.
            File.Delete(path);
        }
    }

    [Fact]
    public async Task A_fifo_in_the_files_place_is_refused_without_waiting_for_a_writer()
    {
        using var runtime = GameTestRuntime.Create();
        var path = Path.Combine(Path.GetTempPath(), $"battle-{Guid.NewGuid():N}.json");
        // Waiting for mkfifo to exit guarantees that the FIFO exists before Load looks at the
        // path.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
        using var done = new CancellationTokenSource();
        // Should the load wait on the FIFO, its other end is opened after a while so the test ends and fails.
        var rescue = Task.Delay(TimeSpan.FromSeconds(10), done.Token).ContinueWith(t =>
        {
            // Opening the write end and closing it at once releases a blocked reader with an end
            // of file. A cancelled delay means Load has already returned, and opening would then
            // wait for a reader that never comes.
            if (!t.IsCanceled) using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
        }, TaskScheduler.Default);
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var config = SimulationConfigLoader.Load(path, "game/content/battle/battle_config.json");
            // Cancelled before the assertions, so a failing one does not keep the finally block
            // waiting for the full ten seconds.
            done.Cancel();
            // Five seconds is below the ten-second rescue, so a load that only returned because of
            // the rescue fails here.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the load took {watch.Elapsed.TotalSeconds:F1} s");
            Assert.True(config.loadReport!.UsedShippedCopy);
            Assert.Contains("is not a regular file", Assert.Single(GameTestRuntime.Messages(LogLevel.Error)));
        }
        finally
        {
            await rescue;
            File.Delete(path);
        }
    }

    [Fact]
    public void With_the_shipped_copy_broken_too_the_report_says_no_battle_can_run()
    {
        using var runtime = GameTestRuntime.Create();
        // Passing shippedJson replaces the fallback too, which leaves the loader with no source of
        // units.
        var config = SimulationConfigLoader.Parse("{ broken", "game/content/battle/battle_config.json", shippedJson: "{ also broken");
        Assert.Empty(config.units.units);
        Assert.Contains("game/content/battle/battle_config.json", config.loadReport!.Unusable);
        Assert.StartsWith("The battle cannot start:", config.loadReport.Notice);
        Assert.Contains(GameTestRuntime.Messages(LogLevel.Error), m => m.Contains("No battle can run"));
    }

    [Fact]
    public void A_headless_battle_that_cannot_run_stops_at_once_with_its_own_exit_code()
    {
        var output = new StringWriter();
        int code = HeadlessBattle.RunAndReport(1, BotSides.Both, output, configure: c =>
        {
            // The unusable state is set by hand, so this checks the runner's reaction alone and
            // not the loader's detection.
            c.units.units.Clear();
            c.loadReport = new BattleConfigReport { Source = "x.json", Unusable = "'x.json' has no usable unit entries" };
        });
        Assert.Equal(HeadlessBattle.EXIT_CONFIG_UNUSABLE, code);
        Assert.Equal("the battle cannot run: 'x.json' has no usable unit entries", output.ToString().Trim());
    }
}
