/*
 * Tracks health, with damage floored at zero and healing capped at max.
 */
namespace Game.Simulation;

public struct CHealth
{
    public float current;
    public float max;
    public bool autoDestroy;

    /// <summary>
    /// Before Init max is 0, so the guard returns 0 instead of dividing by zero.
    /// </summary>
    public readonly float percentage => max > 0.001f ? Math.Clamp(current / max, 0f, 1f) : 0f;

    public void Init(float maxHealth, bool shouldAutoDestroy)
    {
        autoDestroy = shouldAutoDestroy;
        current = max = maxHealth;
    }

    public void DealDamage(float damage) => current = Math.Max(current - damage, 0f);

    public void Heal(float heal) => current = Math.Min(current + heal, max);

    public readonly bool HasPositiveHealth() => current > 0.000001f;
}
