/*
 * Pairs the unit type and spawn interval with this factory's own running time.
 */
namespace Game.Simulation;

public struct CFactory
{
    public UnitType unitType;
    public float spawnInterval;
    public float timeSinceLastSpawn;
}
