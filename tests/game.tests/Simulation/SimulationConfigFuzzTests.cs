/*
 * Feeds damaged copies of the shipped configuration to SimulationConfigLoader and checks that what
 * comes out is always usable. Mutate makes the damage and AssertPlayable inspects the loaded
 * result; every fiftieth mutant that passes is also played as a headless battle with limits on
 * time and memory. Loader failures are collected and reported together at the end, so one bad
 * mutant does not hide the others. The random sequence is fixed, so a mutant's number is enough to
 * reproduce it.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Game;
using Spherefront.Engine;
using Xunit.Abstractions;

namespace Spherefront.Game.Tests.Simulation;

/// <summary>
/// Mutated and truncated copies of the shipped battle configuration through the loader, and some of
/// them through a short headless battle: the loader never throws, every checked number comes out in
/// range, a battle always has its three unit types, and the battles end on time in bounded memory.
/// </summary>
public class SimulationConfigFuzzTests(ITestOutputHelper output)
{
    const int MUTANTS = 600;
    /// <summary>
    /// Mutants 0, 50 and so on up to 550 are played, at most 12 battles.
    /// </summary>
    const int BATTLE_EVERY = 50;
    const double BATTLE_SECONDS = 15;
    /// <summary>
    /// Real time, as opposed to BATTLE_SECONDS, which is measured on the battle's own clock.
    /// </summary>
    static readonly TimeSpan s_battleWallLimit = TimeSpan.FromSeconds(60);
    const long MEMORY_LIMIT = 1L << 30;

    /// <summary>
    /// Each is a valid JSON token, so it gets past the parser to the field checks: 1e39 overflows a
    /// float, 1e-45 is close to the smallest one, and the last ones have the wrong type.
    /// </summary>
    static readonly string[] s_oddNumbers = ["1e39", "-1e39", "0", "-1", "-0.0001", "99999999999", "1e-45", "3.4028235e38", "\"12\"", "null", "true", "[]", "{}"];

    static string Mutate(string text, Random random)
    {
        var sb = new StringBuilder(text);
        // The upper bound is exclusive, so one to three edits.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = random.Next(sb.Length);
            // Most edits keep the text JSON, so the field checks get as much of the run as the parser.
            switch (random.Next(10))
            {
                // Returns at once: later edits are skipped and earlier ones beyond the cut are
                // lost. A cut at 0 gives an empty text.
                case 0: return sb.ToString(0, at); // truncated
                case 1: sb.Remove(at, Math.Min(sb.Length - at, random.Next(1, 40))); break;
                case 2: sb[at] = "{}[],:\"0-e.\n\u0000\u00e9"[random.Next(13)]; break;
                case 3: sb.Insert(at, sb.ToString(at, Math.Min(sb.Length - at, random.Next(1, 200)))); break;
                case 4: ReplaceNumber(sb, at, s_oddNumbers[random.Next(s_oddNumbers.Length)]); break;
                // The JSON escape turns into a real line break once parsed, so a loader that
                // logged this type name raw would produce a second, forged log line.
                case 5: sb.Insert(at, "\"type\": \"Tank\\n12:00 ERROR forged\","); break;
                case 6: case 7: ReplaceNumber(sb, at, s_oddNumbers[random.Next(s_oddNumbers.Length)]); break;
                // The invariant culture keeps the decimal point, since a comma would split the
                // number into two JSON tokens.
                default: ReplaceNumber(sb, at, (random.NextDouble() * 2e6 - 1e6).ToString("R", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Swaps the first number at or after <paramref name="from"/> for another token.</summary>
    static void ReplaceNumber(StringBuilder sb, int from, string with)
    {
        string s = sb.ToString();
        // Starting inside a number replaces only its tail: from the 2 in 120, the 1 stays in front
        // of the new token. With no digit left, the text is unchanged.
        int start = s.IndexOfAny("0123456789".ToCharArray(), from);
        if (start < 0) return;
        int end = start;
        while (end < s.Length && (char.IsAsciiDigit(s[end]) || s[end] is '.' or 'e' or '-' or '+')) end++;
        sb.Remove(start, end - start).Insert(start, with);
    }

    /// <summary>Every field with a range, anywhere in the configuration, holds a value in it.</summary>
    static void AssertInRange(object section, string path)
    {
        // Looks only at the section's own fields and does not descend into nested objects, so the
        // caller must pass each section and list element itself.
        foreach (var field in section.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<ValidRangeAttribute>() is not { } range) continue;
            switch (field.GetValue(section))
            {
                case float f: Assert.True(range.Allows(f), $"{path}.{field.Name} = {f}"); break;
                case int i: Assert.True(range.Allows(i), $"{path}.{field.Name} = {i}"); break;
                // A range is valid only if both ends are allowed and in order.
                case MinMaxValue m: Assert.True(range.Allows(m.min) && range.Allows(m.max) && m.min <= m.max, $"{path}.{field.Name} = {m}"); break;
            }
        }
    }

    static void AssertPlayable(SimulationConfig config)
    {
        Assert.Null(config.loadReport!.Unusable);
        // Comparing sorted lists catches a missing type as well as a duplicated one.
        Assert.Equal(Enum.GetValues<UnitType>(), config.units.units.Select(u => u.type).Order());
        AssertInRange(config.general, "general");
        AssertInRange(config.units, "units");
        AssertInRange(config.bots, "bots");
        AssertInRange(config.controls, "controls");
        foreach (var u in config.units.units) AssertInRange(u, $"units[{u.type}]");
        foreach (var s in config.bots.buildingSettings) AssertInRange(s, $"buildingSettings[{s.unitType}]");
    }

    [Fact]
    public async Task Mutated_configurations_load_into_playable_battles()
    {
        var shipped = File.ReadAllText(BattleContent.FindConfigPath()!);
        var random = new Random(20261225);
        int crashes = 0, battles = 0, fellBack = 0;
        var failures = new List<string>();
        for (int run = 0; run < MUTANTS; run++)
        {
            var mutant = Mutate(shipped, random);
            SimulationConfig config;
            // The runtime is disposed before any battle starts, and also when the catch block
            // continues with the next mutant.
            using (var runtime = GameTestRuntime.Create())
            {
                try
                {
                    config = SimulationConfigLoader.Parse(mutant, "fuzz.json");
                    AssertPlayable(config);
                    if (config.loadReport!.UsedShippedCopy) fellBack++;
                    // Outside text reaches the log escaped: every entry stays one line.
                    Assert.DoesNotContain(Log.Captured, e => e.Message.Contains('\n'));
                }
                catch (Exception e)
                {
                    crashes++;
                    failures.Add($"mutant {run}: {e.GetType().Name}: {e.Message}");
                    continue;
                }
            }
            if (run % BATTLE_EVERY != 0) continue;
            battles++;
            // Runs on another thread so that this one can stop waiting if the battle hangs.
            var battle = Task.Run(() => HeadlessBattle.Run(run, BotSides.Both, BATTLE_SECONDS, c =>
            {
                BattleTemplates.Assign(config.units);
                (c.general, c.units, c.bots, c.controls) = (config.general, config.units, config.bots, config.controls);
            }));
            if (await Task.WhenAny(battle, Task.Delay(s_battleWallLimit)) != battle)
            {
                failures.Add($"mutant {run}: the battle did not end within {s_battleWallLimit.TotalSeconds} s");
                crashes++;
                // The timed-out battle is not cancelled and may still be running, so no further
                // one is started beside it.
                break;
            }
            if (battle.IsFaulted)
            {
                crashes++;
                failures.Add($"mutant {run}: battle threw {battle.Exception!.InnerException}");
                continue;
            }
            // The extra 0.1 s leaves room for a last step that passes the limit.
            Assert.True((await battle).Seconds <= BATTLE_SECONDS + 0.1);
            // Collecting first means that only memory still referenced is counted, not garbage
            // left by the battle.
            long memory = GC.GetTotalMemory(forceFullCollection: true);
            Assert.True(memory < MEMORY_LIMIT, $"mutant {run}: {memory / (1 << 20)} MB live after its battle");
        }
        output.WriteLine($"{MUTANTS} mutants, {fellBack} fell back to the shipped copy, {battles} battles, {crashes} crashes");
        Assert.True(crashes == 0, string.Join("\n", failures));
    }
}
