/*
 * Holds the bot settings with their defaults; ConfigFieldCheck.Repair replaces numbers outside
 * their ValidRange with the shipped ones.
 */
namespace Game.Simulation;

[Serializable]
public sealed class BotsConfig
{
    public bool enableEnemyBot = true;
    public bool enablePlayerBot = false;
    [ValidRange(0, 100)] public int stopBuildingAfterXBuildings = 8;
    [ValidRange(0, 1)] public float chanceToCounterEnemyBuilding = 0.5f;
    [ValidRange(0, 180)] public float counterAngleMaxDegrees = 5f;
    [ValidRange(1, 1000)] public int buildingPlacementTryIterations = 10;
    /// <summary>
    /// Repair does not descend into arrays, so each element needs its own call, and the repaired
    /// boxed copy must be written back.
    /// </summary>
    public UnitBuildSettings[] buildingSettings = [];
    [ValidRange(0, 3600)] public MinMaxValue firstDecisionDelay = new();
    [ValidRange(0, 3600)] public MinMaxValue invalidDecisionCooldown = new();

    [Serializable]
    public struct UnitBuildSettings
    {
        public UnitType unitType;
        [ValidRange(0, 3600)] public MinMaxValue spawnDelay;
        [ValidRange(0, 1e6)] public float spawnWeight;
    }
}
