namespace Game.Simulation;

public struct CDamageNumbersUi
{
    public float batchTimerInterval;
    public float batchTimerLeft;
    public int damageValue;

    public void Reset(float batchInterval)
    {
        batchTimerInterval = batchInterval;
        batchTimerLeft = 0f;
        damageValue = 0;
    }

    public void OnDamage(int damage)
    {
        // The first positive hit of an idle batch starts its timer.
        if (damage > 0 && damageValue == 0)
        {
            batchTimerLeft = batchTimerInterval;
        }
        damageValue += damage;
    }
}
