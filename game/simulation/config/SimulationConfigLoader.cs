using System.Text.Json;
using Spherefront.Engine;

namespace Game;

/// <summary>
/// Loads the battle configuration from JSON. Missing fields keep their defaults; a malformed file is
/// reported with its path, line and position and the defaults are used instead; unknown unit types are
/// reported and their entries dropped. The file itself is never changed.
/// </summary>
public static class SimulationConfigLoader
{
    /// <summary>Loads the file; on any failure logs an error and returns the defaults.</summary>
    public static SimulationConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Battle config '{path}' could not be read ({e.Message}); using the defaults.");
            return new SimulationConfig();
        }
        return Parse(text, path);
    }

    /// <summary>Parses JSON text; <paramref name="sourceName"/> names it in messages.</summary>
    public static SimulationConfig Parse(string json, string sourceName)
    {
        var unitTypes = new UnitTypeJsonConverter();
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Converters = { unitTypes },
        };
        SimulationConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<SimulationConfig>(json, options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line
                ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
                : "an unknown position";
            Log.Error($"Battle config '{sourceName}' is malformed at {where}: {FirstLine(e.Message)} Using the defaults.");
            return new SimulationConfig();
        }
        config ??= new SimulationConfig();
        Repair(config, sourceName, unitTypes.Unknown);
        return config;
    }

    static void Repair(SimulationConfig config, string source, List<string> unknownTypes)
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

        foreach (var name in unknownTypes)
        {
            Log.Error($"Battle config '{source}': unknown unit type '{name}'; its entry is ignored.");
        }
        config.units.units.RemoveAll(info => info is null || !Enum.IsDefined(info.type));
        config.bots.buildingSettings = config.bots.buildingSettings.Where(s => Enum.IsDefined(s.unitType)).ToArray();

        foreach (var info in config.units.units)
        {
            info.unitTemplate ??= new UnitsConfig.TeamTemplate();
            info.buildingTemplate ??= new UnitsConfig.TeamTemplate();
            // A negative interval would never let a factory's catch-up loop end.
            if (info.spawnInterval < 0f)
            {
                Log.Error($"Battle config '{source}': spawnInterval of '{info.type}' is negative ({info.spawnInterval}); using 0.");
                info.spawnInterval = 0f;
            }
        }
        foreach (UnitType type in Enum.GetValues<UnitType>())
        {
            if (!config.units.units.Exists(info => info.type == type))
            {
                Log.Warning($"Battle config '{source}': no entry for unit type '{type}'.");
            }
        }
        for (int i = 0; i < config.bots.buildingSettings.Length; i++)
        {
            config.bots.buildingSettings[i].spawnDelay ??= new MinMaxValue();
        }
        if ((config.bots.enableEnemyBot || config.bots.enablePlayerBot) && !config.bots.buildingSettings.Any(s => s.spawnWeight >= 0.0001f))
        {
            Log.Warning($"Battle config '{source}': a bot is enabled but no building setting has a weight; bots will not build.");
        }
    }

    static string FirstLine(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
