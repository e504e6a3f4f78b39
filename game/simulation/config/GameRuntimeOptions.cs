namespace Game.Simulation;

/// <summary>Options of a battle run; it has no fields yet and exists to be registered and injected.</summary>
public sealed class GameRuntimeOptions
{
}
