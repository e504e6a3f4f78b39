using Spherefront.Engine;

namespace Game.Content;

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
        return FindEditableConfigPath();
    }

    /// <summary>The copy a developer edits, in the source tree above the program; null when the program runs elsewhere.</summary>
    public static string? FindEditableConfigPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, SOURCE_DIR, CONFIG_FILE);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// Loads the configuration (the shipped copy when the file is missing or unusable) and gives every unit
    /// type its templates. Messages name the file to edit; the report is also left as a runtime service
    /// for the start-up to read.
    /// </summary>
    /// <summary>The difficulty levels from the file beside the battle configuration; what is wrong in it is logged.</summary>
    public static DifficultyLevels LoadDifficulty()
    {
        string? dir = Path.GetDirectoryName(FindConfigPath() ?? "");
        var levels = DifficultyLevels.Load(string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, DifficultyLevels.FILE_NAME),
            Path.Combine(SOURCE_DIR, DifficultyLevels.FILE_NAME));
        foreach (var problem in levels.Problems) Log.Warning(problem);
        return levels;
    }

    public static SimulationConfig LoadConfig(string? path = null)
    {
        path ??= FindConfigPath();
        // The build copies game/content beside the program: a fix belongs in the source, so name that one.
        string shown = path != null && !path.Contains(SOURCE_DIR) && FindEditableConfigPath() is { } editable
            ? editable
            : path ?? Path.Combine(SOURCE_DIR, CONFIG_FILE);
        var config = SimulationConfigLoader.Load(path ?? shown, shown);
        BattleTemplates.Assign(config.units);
        if (config.loadReport != null) EngineRuntime.Current?.SetService(config.loadReport);
        return config;
    }
}
