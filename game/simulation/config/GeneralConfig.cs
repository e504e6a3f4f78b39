/*
 * Holds the battle-wide balance values: the initializers stand where the JSON leaves a field out,
 * and the attributes give the range each number must keep.
 */
namespace Game.Simulation;

[Serializable]
public sealed class GeneralConfig
{
    [ValidRange(0, 1e6, AboveMin = true)] public float playerHealth = 100f;
    [ValidRange(0, 20, AboveMin = true)] public float baseAttackRadius = 4f;
    [ValidRange(0.05, 3600)] public float baseAttackInterval = 3f;
    [ValidRange(0, 1e6)] public float baseAttackDamage = 30f;
    [ValidRange(0, 1e6, AboveMin = true)] public float factoryHealth = 100f;
    [ValidRange(0, 10)] public float blockedByOtherUnitsDistance = 1f;
    public bool checkVisibilityForShooting = true;
}
