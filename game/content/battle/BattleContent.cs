using Spherefront.Engine;

namespace Game;

/// <summary>The battle's data asset: where the configuration file lives and how it is loaded with its templates.</summary>
public static class BattleContent
{
    public const string CONFIG_FILE = "battle_config.json";
    const string SHIPPED_DIR = "content/battle";
    const string SOURCE_DIR = "game/content/battle";

    /// <summary>
    /// The configuration file: beside the program when it was copied there, otherwise in the source
    /// tree above the program (development runs and tests). Null when neither exists.
    /// </summary>
    public static string? FindConfigPath()
    {
        var baseDir = AppContext.BaseDirectory;
        var shipped = Path.Combine(baseDir, SHIPPED_DIR, CONFIG_FILE);
        if (File.Exists(shipped))
        {
            return shipped;
        }
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, SOURCE_DIR, CONFIG_FILE);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Loads the configuration (defaults when missing or malformed) and gives every unit type its templates.</summary>
    public static SimulationConfig LoadConfig(string? path = null)
    {
        path ??= FindConfigPath();
        SimulationConfig config;
        if (path == null)
        {
            Log.Error($"Battle config '{Path.Combine(SHIPPED_DIR, CONFIG_FILE)}' was not found; using the defaults.");
            config = new SimulationConfig();
        }
        else
        {
            config = SimulationConfigLoader.Load(path);
        }
        BattleTemplates.Assign(config.units);
        return config;
    }
}
