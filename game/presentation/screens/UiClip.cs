namespace Game;

/// <summary>
/// A named interface animation: keyed float tracks (alpha, scale, anything with a setter) sampled with
/// linear steps between keys, and callbacks fired once when playback passes their time.
/// </summary>
public sealed class UiClip
{
    readonly List<(Action<float> setter, (float time, float value)[] keys)> m_tracks = new();
    readonly List<(float time, Action callback)> m_events = new();

    public UiClip(string name, float length)
    {
        if (length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip cannot last less than nothing.");
        this.name = name;
        this.length = length;
    }

    public string name { get; }
    public float length { get; }
    public IReadOnlyList<(float time, Action callback)> events => m_events;

    /// <summary>Adds a track; keys must be in time order.</summary>
    public UiClip Track(Action<float> setter, params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].time < keys[i - 1].time) throw new ArgumentException("Track keys must be in time order.", nameof(keys));
        }
        m_tracks.Add((setter, keys));
        return this;
    }

    public UiClip Event(float time, Action callback)
    {
        var at = Math.Clamp(time, 0f, length);
        // Kept in time order (stable for equal times) so playback fires them front to back.
        int index = m_events.Count;
        while (index > 0 && m_events[index - 1].time > at) index--;
        m_events.Insert(index, (at, callback));
        return this;
    }

    public void Sample(float time)
    {
        foreach (var (setter, keys) in m_tracks)
        {
            setter(Evaluate(keys, time));
        }
    }

    static float Evaluate((float time, float value)[] keys, float time)
    {
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                float span = t1 - t0;
                return span <= 0f ? v1 : v0 + (v1 - v0) * (time - t0) / span;
            }
        }
        return keys[^1].value;
    }
}
