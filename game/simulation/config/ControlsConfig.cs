namespace Game;

[Serializable]
public sealed class ControlsConfig
{
    public float playerAllowBuildingsAbove = 2f;
    public float playerCantBuildRadiusBase = 1.5f;
    public float playerCantBuildRadiusBuildings = 0.6f;
    public float botAllowBuildingsAbove = 2f;
    public float botCantBuildRadiusBase = 1.5f;
    public float botCantBuildRadiusBuildings = 0.6f;
    public bool unlockVerticalGlobeRotationOnGameOver = true;
}
