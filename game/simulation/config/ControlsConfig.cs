/*
 * Keeps separate building limits for player and bot with equal defaults, so changing one side
 * leaves the other as it was.
 */
namespace Game.Simulation;

[Serializable]
public sealed class ControlsConfig
{
    [ValidRange(0, 5)] public float playerAllowBuildingsAbove = 2f;
    [ValidRange(0, 10)] public float playerCantBuildRadiusBase = 1.5f;
    [ValidRange(0, 10)] public float playerCantBuildRadiusBuildings = 0.6f;
    [ValidRange(0, 5)] public float botAllowBuildingsAbove = 2f;
    [ValidRange(0, 10)] public float botCantBuildRadiusBase = 1.5f;
    [ValidRange(0, 10)] public float botCantBuildRadiusBuildings = 0.6f;
    /// <summary>
    /// Has no ValidRange, so ConfigFieldCheck.Repair passes over it.
    /// </summary>
    public bool unlockVerticalGlobeRotationOnGameOver = true;
}
