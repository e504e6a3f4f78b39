/*
 * SFactories queues this on a factory's entity; SSpawnUnits builds the unit.
 */
using System.Numerics;

namespace Game;

public struct OnSpawnUnit
{
    public int teamId;
    public UnitType unitType;
    public Vector3 position;
}
