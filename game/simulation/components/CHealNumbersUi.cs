/*
 * Sums heals into one batch, so that several can be shown as one number.
 */
namespace Game.Simulation;

public struct CHealNumbersUi
{
    public float batchTimerInterval;
    public float batchTimerLeft;
    public int healValue;

    public void Reset(float batchInterval)
    {
        batchTimerInterval = batchInterval;
        batchTimerLeft = 0f;
        healValue = 0;
    }

    /// <summary>
    /// With an interval of 0.5, heals of 5 and then 3 start the timer once, at 0.5, and leave
    /// healValue at 8.
    /// </summary>
    public void OnHeal(int newHeal)
    {
        if (newHeal > 0 && healValue == 0)
        {
            batchTimerLeft = batchTimerInterval;
        }
        healValue += newHeal;
    }
}
