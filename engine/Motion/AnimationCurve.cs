namespace Spherefront.Engine.Motion;

/// <summary>
/// A value over time through keyframes. Between two keys the curve is a cubic Hermite segment built from
/// the left key's out-tangent and the right key's in-tangent (slopes in value per second); an infinite
/// tangent on either side makes the segment a step that holds the left value. Keys stay sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> m_keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(Keyframe.Smooth(timeStart, valueStart, slope), Keyframe.Smooth(timeEnd, valueEnd, slope));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }

    public CurveWrapMode PreWrapMode { get; set; }
    public CurveWrapMode PostWrapMode { get; set; }

    /// <summary>A copy of the keys in time order; setting replaces them all (sorted, later duplicates of a time dropped).</summary>
    public Keyframe[] Keys
    {
        get => m_keys.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_keys.Clear();
            foreach (var k in value) AddKey(k);
        }
    }

    public int KeyCount => m_keys.Count;
    public Keyframe this[int index] => m_keys[index];

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime => m_keys.Count == 0 ? 0f : m_keys[0].Time;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Length => m_keys.Count == 0 ? 0f : m_keys[^1].Time;

    /// <summary>Inserts a key in time order and returns its index; -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException($"a key needs a finite time and value, not ({key.Time}, {key.Value})", nameof(key));
        int i = m_keys.Count;
        while (i > 0 && m_keys[i - 1].Time > key.Time) i--;
        if (i > 0 && m_keys[i - 1].Time == key.Time) return -1;
        m_keys.Insert(i, key);
        return i;
    }

    /// <summary>Adds a flat key (both tangents 0).</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => m_keys.RemoveAt(index);

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index after re-sorting (-1 if its time is taken).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = m_keys[index];
        m_keys.RemoveAt(index);
        int at = AddKey(key);
        if (at < 0) m_keys.Insert(index, old);
        return at;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        int n = m_keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return m_keys[0].Value;
        float first = m_keys[0].Time, last = m_keys[^1].Time;
        if (time < first) time = Wrap(time, first, last, PreWrapMode);
        else if (time > last) time = Wrap(time, first, last, PostWrapMode);
        if (time <= first) return m_keys[0].Value;
        if (time >= last) return m_keys[^1].Value;

        // The segment whose right key is the first one after the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return Segment(m_keys[lo], m_keys[hi], time);
    }

    static float Wrap(float time, float first, float last, CurveWrapMode mode)
    {
        float span = last - first;
        if (mode == CurveWrapMode.Clamp || span <= 0f) return time;
        float offset = time - first;
        if (mode == CurveWrapMode.Loop) return first + Mod(offset, span);
        float doubled = Mod(offset, 2f * span);
        return first + (doubled <= span ? doubled : 2f * span - doubled);
    }

    static float Mod(float a, float b)
    {
        float r = a % b;
        return r < 0 ? r + b : r;
    }

    static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
