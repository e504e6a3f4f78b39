/*
 * Turns the battle's JSON into a SimulationConfig that carries a report of what was wrong with it.
 * Load reads the bytes under a size limit, and Parse deserializes them and has Repair replace bad
 * or absent values with those of the shipped copy. When the bytes cannot be read or deserialized,
 * Shipped returns that copy instead. Deserialize fills in null sections before anything else looks
 * at the result, because the later checks reach into them. Callers learn of trouble from
 * loadReport, above all from its Unusable text, and not from an exception for a missing or
 * malformed file.
 */
using System.Text;
using System.Text.Json;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Loads the battle configuration from JSON. A file that cannot be used at all (missing, unreadable,
/// too large, malformed) is reported with its path (and line) and the copy built into the program is
/// loaded instead. In a usable file every field is checked against its range: a bad one is reported
/// with its path and takes the shipped value; fields left out of a unit entry and unit types left out
/// of the table come from the shipped copy; duplicate keys, duplicate unit types and unknown unit types
/// are reported. Only when the shipped copy is broken too does the battle get no units, and the
/// report says it cannot run. The file itself is never changed.
/// </summary>
public static class SimulationConfigLoader
{
    public const int MAX_FILE_BYTES = 256 * 1024;
    /// <summary>
    /// Counted before duplicates and unknown types are dropped, so those use up places too.
    /// </summary>
    public const int MAX_UNIT_ENTRIES = 16;
    public const int MAX_BUILDING_SETTINGS = 16;

    /// <summary>Loads the file; <paramref name="sourceName"/> (default: the path) names it in messages.</summary>
    public static SimulationConfig Load(string path, string? sourceName = null, string? shippedJson = null)
    {
        sourceName ??= path;
        string? problem;
        // Needs a value for the case where ReadBounded throws; problem is then set, and the empty
        // array is not parsed.
        byte[] bytes = [];
        try
        {
            bytes = ReadBounded(path, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"could not be read ({e.Message})";
        }
        // A refusal by ReadBounded and a caught exception both arrive here as a text in problem;
        // null means the bytes can be parsed.
        if (problem != null)
        {
            var report = new BattleConfigReport { Source = sourceName };
            return Shipped(report, problem, shippedJson);
        }
        return Parse(bytes, sourceName, shippedJson);
    }

    /// <summary>Parses JSON text; <paramref name="sourceName"/> names it in messages.</summary>
    public static SimulationConfig Parse(string json, string sourceName, string? shippedJson = null) =>
        Parse(Encoding.UTF8.GetBytes(json), sourceName, shippedJson);

    static SimulationConfig Parse(byte[] utf8, string sourceName, string? shippedJson)
    {
        var report = new BattleConfigReport { Source = sourceName };
        var config = Deserialize(utf8, out var unknownTypes, out string? malformed);
        // Deserialize returns null only after setting its problem text, which is why malformed can
        // be taken as non-null.
        if (config == null) return Shipped(report, malformed!, shippedJson);

        // Loaded even when the file turns out to be faultless, since units the file leaves out are
        // filled from it as well.
        var shipped = LoadShipped(shippedJson, out string? shippedProblem);
        if (shipped == null) Problem(report, $"the copy built into the program is broken too ({shippedProblem}); bad values cannot be replaced");
        // Searches the raw bytes because the deserialized object holds just the last value of a
        // repeated key.
        foreach (var key in JsonDuplicateKeys.Find(utf8)) Problem(report, $"{LogText.Escape(key)} is given twice; the last one is used");
        foreach (var name in unknownTypes) Problem(report, $"unknown unit type '{LogText.Escape(name)}'; its entry is ignored");
        Repair(config, shipped, PresentUnitFields(utf8), report);
        config.loadReport = report;
        return config;
    }

    /// <summary>The whole file was unusable: the shipped copy instead, or no battle at all when it is broken too.</summary>
    static SimulationConfig Shipped(BattleConfigReport report, string problem, string? shippedJson)
    {
        // LoadShipped builds a new object per call, so a caller may change the returned
        // configuration, as DifficultyOverlay.ApplyTo does, without spoiling a later load.
        var shipped = LoadShipped(shippedJson, out string? shippedProblem);
        if (shipped != null)
        {
            // Added directly and not through Problem, so the log gets a single line that also says
            // which configuration is used.
            report.Problems.Add(problem);
            Log.Error($"Battle config '{report.Source}' {problem}; using the configuration that ships with the game.");
            report.UsedShippedCopy = true;
            shipped.loadReport = report;
            return shipped;
        }
        report.Unusable = $"'{report.Source}' {problem}, and the copy built into the program is broken ({shippedProblem})";
        Log.Error($"Battle config: {report.Unusable}. No battle can run: fix '{report.Source}'.");
        report.Problems.Add(report.Unusable);
        // Gives the caller a configuration with its sections present rather than null; Unusable in
        // the report is the sign that it must not be played.
        var empty = new SimulationConfig();
        RepairNulls(empty);
        empty.loadReport = report;
        return empty;
    }

    /// <summary>The shipped copy, checked as strictly as it checks others; null (with why) when it is not fit to stand in.</summary>
    static SimulationConfig? LoadShipped(string? json, out string? problem)
    {
        // A text passed in takes the place of the embedded one.
        json ??= ShippedBattleConfig.Json;
        if (json == null)
        {
            problem = "it is missing from the build";
            return null;
        }
        var config = Deserialize(Encoding.UTF8.GetBytes(json), out var unknown, out problem);
        if (config == null) return null;
        var faults = new List<string>();
        // Nothing stands behind the shipped copy, so the comparison is with the values set in
        // code. One fault is enough to refuse the whole copy, and whatever was repaired on the way
        // is thrown away with it.
        var defaults = new SimulationConfig();
        RepairNulls(config);
        Check(config, defaults, faults.Add);
        // Null entries are dropped without counting as a fault; the lines below read the type of
        // each entry.
        config.units.units.RemoveAll(info => info is null);
        foreach (var info in config.units.units) ConfigFieldCheck.Repair(info, new UnitsConfig.UnitInfo(), $"units.units[{info.type}]", faults.Add);
        // Each unit type must be present, because RepairUnits relies on this copy to supply types
        // the file lacks.
        foreach (UnitType type in Enum.GetValues<UnitType>())
            if (!config.units.units.Exists(u => u.type == type)) faults.Add($"no entry for unit type '{type}'");
        faults.AddRange(unknown.Select(u => $"unknown unit type '{u}'"));
        if (faults.Count > 0)
        {
            problem = string.Join("; ", faults);
            return null;
        }
        return config;
    }

    /// <summary>
    /// Returns null, with the reason in problem, when the JSON is malformed or a value has the
    /// wrong type. The bare text null is accepted and gives the defaults set in code.
    /// </summary>
    static SimulationConfig? Deserialize(byte[] utf8, out List<string> unknownTypes, out string? problem)
    {
        var converter = new UnitTypeJsonConverter();
        // The same list the converter fills while it reads, so it has its content only after
        // deserialization.
        unknownTypes = converter.Unknown;
        // The configuration classes keep their values in public fields, which System.Text.Json
        // skips unless IncludeFields is on.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Converters = { converter },
        };
        problem = null;
        try
        {
            var config = JsonSerializer.Deserialize<SimulationConfig>(utf8, options) ?? new SimulationConfig();
            RepairNulls(config);
            return config;
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line
                ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
                : "an unknown position";
            // The path names the field when a value has the wrong type ("$.general.playerHealth").
            string field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" ({LogText.Escape(e.Path.TrimStart('$', '.'))})";
            problem = $"is malformed at {where}{field}: {LogText.Escape(FirstLine(e.Message))}";
            return null;
        }
    }

    /// <summary>
    /// Success is told by problem being null; the empty array that goes with a problem is only a
    /// placeholder.
    /// </summary>
    static byte[] ReadBounded(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            problem = "was not found";
            return [];
        }
        // A FIFO in the file's place would hold the battle's load for ever: only a regular file is read.
        var bytes = BoundedFile.TryRead(path, MAX_FILE_BYTES, out var refusal);
        if (bytes == null) problem = BoundedFile.Describe(refusal, MAX_FILE_BYTES);
        return bytes ?? [];
    }

    /// <summary>
    /// Replaces nothing but nulls, so running it twice does no harm, as happens to the shipped
    /// copy. The sections come first because the lines after them reach inside.
    /// </summary>
    static void RepairNulls(SimulationConfig config)
    {
        // An explicit null is read as "not set".
        config.general ??= new GeneralConfig();
        config.units ??= new UnitsConfig();
        config.bots ??= new BotsConfig();
        config.controls ??= new ControlsConfig();
        config.units.units ??= new List<UnitsConfig.UnitInfo>();
        config.bots.buildingSettings ??= [];
        config.bots.firstDecisionDelay ??= new MinMaxValue();
        config.bots.invalidDecisionCooldown ??= new MinMaxValue();
        foreach (var info in config.units.units)
        {
            // Null entries stay in the list here, so that indexes still match those of
            // PresentUnitFields.
            if (info is null) continue;
            info.unitTemplate ??= new UnitsConfig.TeamTemplate();
            info.buildingTemplate ??= new UnitsConfig.TeamTemplate();
        }
        for (int i = 0; i < config.bots.buildingSettings.Length; i++)
        {
            // Written through the index because the settings are structs: a change to a loop
            // variable would be lost in a copy.
            config.bots.buildingSettings[i].spawnDelay ??= new MinMaxValue();
        }
    }

    /// <summary>Checks the sections' own fields against <paramref name="fallback"/>'s.</summary>
    static void Check(SimulationConfig config, SimulationConfig fallback, Action<string> report)
    {
        ConfigFieldCheck.Repair(config.general, fallback.general, "general", report);
        ConfigFieldCheck.Repair(config.units, fallback.units, "units", report);
        ConfigFieldCheck.Repair(config.bots, fallback.bots, "bots", report);
        ConfigFieldCheck.Repair(config.controls, fallback.controls, "controls", report);
    }

    static void Repair(SimulationConfig config, SimulationConfig? shipped, List<HashSet<string>> presentUnitFields, BattleConfigReport report)
    {
        void Say(string message) => Problem(report, message);
        // Without a shipped copy the sections fall back to the values set in code, such as a
        // playerHealth of 100, while the units get no fallback table at all.
        var fallback = shipped ?? new SimulationConfig();
        Check(config, fallback, Say);
        RepairUnits(config.units, shipped?.units, presentUnitFields, Say);
        RepairBuildingSettings(config.bots, Say);
        // Runs after RepairBuildingSettings, so only the entries that were kept count; weights
        // under 0.0001 count as none. This is logged as a warning and not added to the report's
        // problems.
        if ((config.bots.enableEnemyBot || config.bots.enablePlayerBot) && !config.bots.buildingSettings.Any(s => s.spawnWeight >= 0.0001f))
        {
            Log.Warning($"Battle config '{report.Source}': a bot is enabled but no building setting has a weight; bots will not build.");
        }
        // Happens only without a shipped copy, since RepairUnits otherwise adds an entry for each
        // missing type.
        if (config.units.units.Count == 0)
        {
            report.Unusable = $"'{report.Source}' has no usable unit entries and the copy built into the program cannot supply them";
            Log.Error($"Battle config: {report.Unusable}. No battle can run.");
        }
    }

    /// <summary>
    /// Builds a new list with at most one entry per unit type. The index i serves both units.units
    /// and present, so surplus entries are cut from the end and nothing is removed from the list
    /// during the loop.
    /// </summary>
    static void RepairUnits(UnitsConfig units, UnitsConfig? shipped, List<HashSet<string>> present, Action<string> say)
    {
        if (units.units.Count > MAX_UNIT_ENTRIES)
        {
            say($"units.units has {units.units.Count} entries; only the first {MAX_UNIT_ENTRIES} are read");
            units.units.RemoveRange(MAX_UNIT_ENTRIES, units.units.Count - MAX_UNIT_ENTRIES);
        }
        var kept = new List<UnitsConfig.UnitInfo>();
        for (int i = 0; i < units.units.Count; i++)
        {
            var info = units.units[i];
            // Skipped without a message here; Parse has already reported the unknown type names.
            if (info is null || !Enum.IsDefined(info.type)) continue;
            string path = $"units.units[{i}]";
            // Compares with kept entries only, so a later entry can still serve when an earlier
            // one of its type was rejected.
            if (kept.Exists(k => k.type == info.type))
            {
                say($"{path} is a second entry for '{info.type}'; the first one is used");
                continue;
            }
            var shippedInfo = shipped?.units.Find(u => u.type == info.type);
            // Comes before the check, so that fields the file never gave are not reported as bad.
            // The index test covers an empty result from PresentUnitFields.
            if (shippedInfo != null && i < present.Count) FillLeftOut(info, shippedInfo, present[i]);
            if (!ConfigFieldCheck.Repair(info, shippedInfo ?? new UnitsConfig.UnitInfo(), $"{path} ({info.type})", say))
            {
                say($"{path} ({info.type}) has values with no shipped replacement; the entry is ignored");
                continue;
            }
            kept.Add(info);
        }
        units.units = kept;
        if (shipped == null) return;
        foreach (var type in Enum.GetValues<UnitType>())
        {
            // Adds a type only when the file gave no usable entry for it and the shipped table has
            // one.
            if (kept.Exists(k => k.type == type) || shipped.units.Find(u => u.type == type) is not { } missing) continue;
            say($"units.units has no entry for '{type}'; using the shipped one");
            kept.Add(Copy(missing));
        }
    }

    /// <summary>A unit entry's fields that the file leaves out are the shipped ones of that type, not zeros.</summary>
    static void FillLeftOut(UnitsConfig.UnitInfo info, UnitsConfig.UnitInfo shipped, HashSet<string> present)
    {
        // Goes by reflection, so a field added to UnitInfo is covered without a change here. An
        // entry that gives just its type and buildingInstallCooldown keeps those two and takes the
        // rest from the shipped entry. Fields marked JsonIgnore are left alone.
        foreach (var field in typeof(UnitsConfig.UnitInfo).GetFields())
        {
            if (field.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), false) || present.Contains(field.Name)) continue;
            field.SetValue(info, field.GetValue(shipped));
        }
    }

    /// <summary>
    /// Copies field by field, then gives the copy empty templates of its own, so that filling them
    /// does not touch the source's.
    /// </summary>
    static UnitsConfig.UnitInfo Copy(UnitsConfig.UnitInfo source)
    {
        var copy = new UnitsConfig.UnitInfo();
        foreach (var field in typeof(UnitsConfig.UnitInfo).GetFields()) field.SetValue(copy, field.GetValue(source));
        copy.unitTemplate = new UnitsConfig.TeamTemplate();
        copy.buildingTemplate = new UnitsConfig.TeamTemplate();
        return copy;
    }

    /// <summary>
    /// Keeps the first entry of each unit type, in file order. Unlike the units table, types left
    /// out are not added from the shipped copy.
    /// </summary>
    static void RepairBuildingSettings(BotsConfig bots, Action<string> say)
    {
        var settings = bots.buildingSettings;
        if (settings.Length > MAX_BUILDING_SETTINGS)
        {
            say($"bots.buildingSettings has {settings.Length} entries; only the first {MAX_BUILDING_SETTINGS} are read");
            settings = settings[..MAX_BUILDING_SETTINGS];
        }
        var kept = new List<BotsConfig.UnitBuildSettings>();
        for (int i = 0; i < settings.Length; i++)
        {
            if (!Enum.IsDefined(settings[i].unitType)) continue;
            string path = $"bots.buildingSettings[{i}]";
            if (kept.Exists(k => k.unitType == settings[i].unitType))
            {
                say($"{path} is a second entry for '{settings[i].unitType}'; the first one is used");
                continue;
            }
            // The settings are structs: Repair works on this boxed copy, which must be cast back
            // and stored for its changes to count.
            object boxed = settings[i];
            // The fallback here is a weight of 0 and a delay from 0 to 1, not the shipped entry.
            ConfigFieldCheck.Repair(boxed, new BotsConfig.UnitBuildSettings { spawnDelay = new MinMaxValue(), spawnWeight = 0f }, path, say);
            kept.Add((BotsConfig.UnitBuildSettings)boxed);
        }
        bots.buildingSettings = kept.ToArray();
    }

    /// <summary>The field names each entry of units.units gives, in order; empty when the text is not as expected.</summary>
    static List<HashSet<string>> PresentUnitFields(byte[] utf8)
    {
        // Needed because a deserialized entry cannot show whether a zero was written or left out.
        // Each array element gets a set, an empty one if it is no object, so positions match the
        // unit list.
        var result = new List<HashSet<string>>();
        try
        {
            using var doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("units", out var units) && units.ValueKind == JsonValueKind.Object
                && units.TryGetProperty("units", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in list.EnumerateArray())
                {
                    result.Add(entry.ValueKind == JsonValueKind.Object
                        ? entry.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal)
                        : new HashSet<string>());
                }
            }
        }
        catch (JsonException) { }
        return result;
    }

    /// <summary>
    /// Records the message in the report as given and logs it as a sentence, adding a full stop
    /// only if it lacks one.
    /// </summary>
    static void Problem(BattleConfigReport report, string message)
    {
        report.Problems.Add(message);
        Log.Error($"Battle config '{report.Source}': {message}{(message.EndsWith('.') ? "" : ".")}");
    }

    /// <summary>
    /// The serializer appends path, line and byte position to its message; Deserialize already
    /// states these in its own form, so the text is cut there. Without that marker the whole
    /// message is kept.
    /// </summary>
    static string FirstLine(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
