namespace Game.Simulation;

/// <summary>A command and the simulation tick it runs at.</summary>
public readonly record struct TimedCommand(int Tick, BattleCommand Command);
