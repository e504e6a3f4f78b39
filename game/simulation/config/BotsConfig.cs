namespace Game;

[Serializable]
public sealed class BotsConfig
{
    public bool enableEnemyBot = true;
    public bool enablePlayerBot = false;
    public int stopBuildingAfterXBuildings = 8;
    public float chanceToCounterEnemyBuilding = 0.5f;
    public float counterAngleMaxDegrees = 5f;
    public int buildingPlacementTryIterations = 10;
    public UnitBuildSettings[] buildingSettings = [];
    public MinMaxValue firstDecisionDelay = new();
    public MinMaxValue invalidDecisionCooldown = new();

    [Serializable]
    public struct UnitBuildSettings
    {
        public UnitType unitType;
        public MinMaxValue spawnDelay;
        public float spawnWeight;
    }
}
