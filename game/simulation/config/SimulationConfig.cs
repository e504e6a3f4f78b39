namespace Game.Simulation;

/// <summary>Everything that tunes a battle; loaded from the battle's JSON asset (see <see cref="SimulationConfigLoader"/>).</summary>
[Serializable]
public sealed class SimulationConfig
{
    public GeneralConfig general = new();
    public UnitsConfig units = new();
    public BotsConfig bots = new();
    public ControlsConfig controls = new();
    /// <summary>What loading found; null for a configuration built in code.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public BattleConfigReport? loadReport;
}
