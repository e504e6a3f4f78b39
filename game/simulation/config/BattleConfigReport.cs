namespace Game.Simulation;

/// <summary>What loading the battle configuration found: each problem (already logged) and whether a battle can run at all.</summary>
public sealed class BattleConfigReport
{
    /// <summary>The file the user edits, as the messages name it.</summary>
    public string Source { get; init; } = "";
    public List<string> Problems { get; } = new();
    /// <summary>The file could not be used at all and the shipped copy was loaded instead.</summary>
    public bool UsedShippedCopy { get; set; }
    /// <summary>Neither the file nor the shipped copy gives a battle that can run; says why.</summary>
    public string? Unusable { get; set; }

    /// <summary>One line for the screen; null when there is nothing to say.</summary>
    public string? Notice => Unusable != null
        ? $"The battle cannot start: {Unusable}"
        : UsedShippedCopy
            ? $"{Path.GetFileName(Source)} could not be used; playing with the shipped settings. See the log."
            : Problems.Count > 0
                ? $"{Path.GetFileName(Source)} has {Problems.Count} bad value{(Problems.Count == 1 ? "" : "s")}; the shipped ones are used. See the log."
                : null;
}
