namespace Game.Content;

/// <summary>The game's data assets by resource path: the Resources folder beside the program, else in the source tree.</summary>
public static class GameResources
{
    const string SHIPPED_DIR = "content/Resources";
    const string SOURCE_DIR = "game/content/Resources";

    /// <summary>The folder that holds the game's resources, or null when neither place has one.</summary>
    public static string? FindRoot()
    {
        var baseDir = AppContext.BaseDirectory;
        var shipped = Path.Combine(baseDir, SHIPPED_DIR);
        if (Directory.Exists(shipped)) return shipped;
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, SOURCE_DIR);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
