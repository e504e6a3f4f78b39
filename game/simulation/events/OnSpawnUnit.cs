/*
 * Side, unit type and position of one spawn, queued by value.
 */
using System.Numerics;

namespace Game.Simulation;

public struct OnSpawnUnit
{
    public int teamId;
    public UnitType unitType;
    public Vector3 position;
}
