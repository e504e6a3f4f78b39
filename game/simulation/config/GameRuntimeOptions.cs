namespace Game.Simulation;

/// <summary>Options of a battle run, registered at start-up and injected into the battle's systems.</summary>
public sealed class GameRuntimeOptions
{
    /// <summary>The debug keys (K and L kill a side) work: only when the debug menu was asked for.</summary>
    public bool DebugKeys { get; set; }
}
