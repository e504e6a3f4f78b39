namespace Game;

[Serializable]
public sealed class GeneralConfig
{
    public float playerHealth = 100f;
    public float baseAttackRadius = 4f;
    public float baseAttackInterval = 3f;
    public float baseAttackDamage = 30f;
    public float factoryHealth = 100f;
    public float blockedByOtherUnitsDistance = 1f;
    public bool checkVisibilityForShooting = true;
}
