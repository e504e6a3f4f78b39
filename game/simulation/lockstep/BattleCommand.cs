using System.Numerics;

namespace Game.Simulation;

/// <summary>
/// One input of a shared battle. A battle is its seed, its configuration and the list of these with the
/// ticks they run at; nothing else changes what happens.
/// </summary>
public readonly record struct BattleCommand(BattleCommandKind Kind, int Side, UnitType UnitType, Vector3 Point)
{
    public static BattleCommand PlaceFactory(int side, UnitType unitType, Vector3 point) =>
        new(BattleCommandKind.PlaceFactory, side, unitType, point);

    public static BattleCommand Leave(int side) => new(BattleCommandKind.Leave, side, UnitType.Soldier, Vector3.Zero);

    public static BattleCommand BotTakesSide(int side) => new(BattleCommandKind.BotTakesSide, side, UnitType.Soldier, Vector3.Zero);

    public static BattleCommand PlayerTakesSide(int side) => new(BattleCommandKind.PlayerTakesSide, side, UnitType.Soldier, Vector3.Zero);

    /// <summary>Commands a player may send; the others only the lockstep makes.</summary>
    public bool IsPlayerInput => Kind is BattleCommandKind.PlaceFactory or BattleCommandKind.Leave;

    public override string ToString() => Kind == BattleCommandKind.PlaceFactory
        ? $"{Kind} side {Side} {UnitType} at ({Point.X}, {Point.Y}, {Point.Z})"
        : $"{Kind} side {Side}";
}
