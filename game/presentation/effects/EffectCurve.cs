namespace Game;

/// <summary>A piecewise-linear curve of (time, value) keys, clamped at both ends.</summary>
public sealed class EffectCurve
{
    readonly (float time, float value)[] m_keys;

    public EffectCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].time < keys[i - 1].time) throw new ArgumentException("Curve keys must be in time order.", nameof(keys));
        }
        m_keys = keys;
    }

    /// <summary>The time of the last key.</summary>
    public float length => m_keys[^1].time;

    public float Evaluate(float time)
    {
        if (time <= m_keys[0].time) return m_keys[0].value;
        for (int i = 1; i < m_keys.Length; i++)
        {
            if (time <= m_keys[i].time)
            {
                var (t0, v0) = m_keys[i - 1];
                var (t1, v1) = m_keys[i];
                return t1 - t0 <= 0f ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0);
            }
        }
        return m_keys[^1].value;
    }

    /// <summary>Evaluates with the curve stretched so its last key falls at <paramref name="duration"/>.</summary>
    public float EvaluateStretched(float time, float duration)
    {
        float last = length;
        if (duration <= 0f || last <= 0f) return Evaluate(last);
        return Evaluate(time / duration * last);
    }
}
