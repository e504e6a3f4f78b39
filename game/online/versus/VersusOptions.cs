namespace Game;

/// <summary>What this device brings to a versus battle: its battle configuration and how it plays.</summary>
public sealed class VersusOptions
{
    /// <summary>The fingerprint of the battle configuration this device would play.</summary>
    public string ConfigFingerprint { get; init; } = "";

    /// <summary>The bot plays this device's side (the headless versus client).</summary>
    public bool PlayWithBot { get; init; }
}
