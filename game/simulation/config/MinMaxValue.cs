/*
 * Holds two bounds, 0 and 1 unless set, between which GetRandom draws; whoever fills it keeps min
 * at most max.
 */
namespace Game.Simulation;

[Serializable]
public sealed class MinMaxValue
{
    public float min = 0f;
    public float max = 1f;

    public MinMaxValue()
    {
    }

    public MinMaxValue(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float GetRandom() => GameRandom.Range(min, max);

    public override string ToString() => $"[{min}, {max}]";
}
