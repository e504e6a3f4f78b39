namespace Game.Simulation;

/// <summary>The battle configuration as it was built into the program, for when the file on disk is broken or gone.</summary>
internal static class ShippedBattleConfig
{
    const string RESOURCE = "Game.battle_config.json";
    static readonly Lazy<string?> s_json = new(Read);

    /// <summary>The shipped JSON text; null if the build carries none.</summary>
    public static string? Json => s_json.Value;

    static string? Read()
    {
        using var stream = typeof(ShippedBattleConfig).Assembly.GetManifestResourceStream(RESOURCE);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
