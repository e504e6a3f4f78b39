namespace Spherefront.Engine.Motion;

/// <summary>
/// Named keyframed properties and timed events, played by a <see cref="ClipPlayer"/>. Its length is the
/// latest key or event time unless set. Paths are names of descendants of the player's object ("Panel/Icon").
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipTrack> m_tracks = new();
    readonly List<ClipEvent> m_events = new();
    float? m_length;

    public AnimationClip(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>Play again from the start after the end, firing the events of every round.</summary>
    public bool Loop { get; set; }

    public float Length
    {
        get
        {
            if (m_length is float fixedLength) return fixedLength;
            float length = 0f;
            foreach (var t in m_tracks) length = Math.Max(length, t.Curve.Length);
            foreach (var e in m_events) length = Math.Max(length, e.Time);
            return length;
        }
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a clip's length must be 0 or more seconds");
            m_length = value;
        }
    }

    public IReadOnlyList<ClipTrack> Tracks => m_tracks;
    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<ClipEvent> Events => m_events;

    /// <summary>Animates <paramref name="property"/> of the object at <paramref name="path"/>; replaces an earlier curve for the same pair.</summary>
    public AnimationClip SetCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(curve);
        int i = m_tracks.FindIndex(t => t.Path == path && t.Property == property);
        var track = new ClipTrack(path, property, curve);
        if (i >= 0) m_tracks[i] = track; else m_tracks.Add(track);
        return this;
    }

    /// <summary>The same curve on all three axes of the local scale.</summary>
    public AnimationClip SetLocalScale(string path, AnimationCurve uniform) =>
        SetCurve(path, ClipProperty.LocalScaleX, uniform).SetCurve(path, ClipProperty.LocalScaleY, uniform).SetCurve(path, ClipProperty.LocalScaleZ, uniform);

    /// <summary>Curves for the axes of the local position that are given; the others are left alone.</summary>
    public AnimationClip SetLocalPosition(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        if (x != null) SetCurve(path, ClipProperty.LocalPositionX, x);
        if (y != null) SetCurve(path, ClipProperty.LocalPositionY, y);
        if (z != null) SetCurve(path, ClipProperty.LocalPositionZ, z);
        return this;
    }

    /// <summary>The alpha of the canvas group on the object at <paramref name="path"/>.</summary>
    public AnimationClip SetAlpha(string path, AnimationCurve curve) => SetCurve(path, ClipProperty.CanvasGroupAlpha, curve);

    public AnimationClip AddEvent(float time, Action<ClipPlayer> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(time >= 0f) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "an event's time must be 0 or more seconds");
        int i = m_events.Count;
        while (i > 0 && m_events[i - 1].Time > time) i--;
        m_events.Insert(i, new ClipEvent(time, callback));
        return this;
    }

    public AnimationClip AddEvent(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return AddEvent(time, _ => callback());
    }

    /// <summary>An event at the end of the clip as it is now long.</summary>
    public AnimationClip AddEndEvent(Action<ClipPlayer> callback) => AddEvent(Length, callback);

    public override string ToString() => Name;
}
