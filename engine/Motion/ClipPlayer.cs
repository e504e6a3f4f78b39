namespace Spherefront.Engine.Motion;

/// <summary>
/// Plays <see cref="AnimationClip"/>s by name on this object and its descendants. Playing samples the clip
/// at once; each frame (after the ordinary updates) playback moves on by the frame time times
/// <see cref="Speed"/>, the tracks are sampled, then every event whose time has been reached fires once
/// (an event at 0 on the first frame, one at the end when the end is reached). A clip that does not loop
/// stops at its end and leaves its last values in place.
/// </summary>
[RunOrder(10_000)]
public sealed class ClipPlayer : ViewComponent
{
    [DoNotCopy] readonly Dictionary<string, AnimationClip> m_clips = new();
    [DoNotCopy] readonly List<Action<float>?> m_bound = new();
    AnimationClip? m_clip;
    [DoNotCopy] AnimationClip? m_current;
    float m_speed = 1f;
    [DoNotCopy] float m_time;
    [DoNotCopy] int m_nextEvent;
    [DoNotCopy] bool m_playing;
    [DoNotCopy] int m_generation;
    // Clips copied from a template are registered again on the copy.
    readonly List<AnimationClip> m_clipList = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and on start when <see cref="PlayAutomatically"/>; setting it adds it.</summary>
    public AnimationClip? Clip
    {
        get => m_clip;
        set
        {
            m_clip = value;
            if (value != null) AddClip(value);
        }
    }

    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Advance with unscaled frame time (keeps playing while the time scale is 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Playback rate, 0 or more (0 holds the clip where it is).</summary>
    public float Speed
    {
        get => m_speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the speed must be 0 or more");
            m_speed = value;
        }
    }

    public bool IsPlaying => m_playing;
    public bool IsPlayingClip(string name) => m_playing && m_current?.Name == name;
    /// <summary>The clip played last (it stays after it stops).</summary>
    public AnimationClip? CurrentClip => m_current;
    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime => m_time;
    public int ClipCount => Clips().Count;

    /// <summary>Adds or replaces the clip under its name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var clips = Clips();
        clips[clip.Name] = clip;
        m_clipList.RemoveAll(c => c.Name == clip.Name);
        m_clipList.Add(clip);
    }

    public AnimationClip? GetClip(string name) => Clips().TryGetValue(name, out var c) ? c : null;

    Dictionary<string, AnimationClip> Clips()
    {
        if (m_clips.Count != m_clipList.Count)
        {
            m_clips.Clear();
            foreach (var c in m_clipList) m_clips[c.Name] = c;
        }
        return m_clips;
    }

    /// <summary>Plays the default clip from its start; false without one.</summary>
    public bool Play()
    {
        if (m_clip == null)
        {
            (Runtime?.Logger ?? Logger.Fallback).Error($"The clip player on \"{SceneObject.Name}\" has no default clip to play.", "Animation");
            return false;
        }
        return Play(m_clip.Name);
    }

    /// <summary>Plays the named clip from its start, replacing whatever played; an unknown name is logged and ignored.</summary>
    public bool Play(string name)
    {
        if (!Clips().TryGetValue(name, out var clip))
        {
            (Runtime?.Logger ?? Logger.Fallback).Error($"The clip player on \"{SceneObject.Name}\" has no clip named \"{name}\".", "Animation");
            return false;
        }
        m_generation++;
        m_current = clip;
        m_time = 0f;
        m_nextEvent = 0;
        m_playing = true;
        Bind(clip);
        Sample();
        return true;
    }

    /// <summary>Stops where it is; the animated values stay.</summary>
    public void Stop()
    {
        m_generation++;
        m_playing = false;
    }

    /// <summary>Applies the current clip's values at the current time.</summary>
    public void Sample()
    {
        var clip = m_current;
        if (clip == null) return;
        for (int i = 0; i < m_bound.Count && i < clip.Tracks.Count; i++)
            m_bound[i]?.Invoke(clip.Tracks[i].Curve.Evaluate(m_time));
    }

    protected override void Start()
    {
        if (PlayAutomatically && m_clip != null && !m_playing) Play(m_clip.Name);
    }

    protected override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves playback on by <paramref name="deltaTime"/> seconds of frame time; the frame loop calls it.</summary>
    public void Advance(float deltaTime)
    {
        var clip = m_current;
        if (!m_playing || clip == null) return;
        int generation = m_generation;
        float length = clip.Length;
        float t = m_time + Math.Max(0f, deltaTime) * m_speed;

        if (clip.Loop && length > 0f)
        {
            int rounds = 0;
            while (t >= length)
            {
                // Finish this round's events, then start the next round.
                if (!FireEvents(clip, length, generation)) return;
                t -= length;
                m_nextEvent = 0;
                if (++rounds >= 1000) { t %= length; break; }
            }
            m_time = t;
            Sample();
            FireEvents(clip, t, generation);
            return;
        }

        bool reachedEnd = t >= length;
        m_time = reachedEnd ? length : t;
        Sample();
        if (!FireEvents(clip, m_time, generation)) return;
        if (reachedEnd) m_playing = false;
    }

    /// <summary>Fires the events up to <paramref name="time"/>; false when a callback played or stopped something.</summary>
    bool FireEvents(AnimationClip clip, float time, int generation)
    {
        var events = clip.Events;
        while (m_nextEvent < events.Count && events[m_nextEvent].Time <= time)
        {
            var e = events[m_nextEvent++];
            try { e.Callback(this); }
            catch (Exception ex) { ReportException(ex, $"event at {e.Time}s of clip \"{clip.Name}\""); }
            if (generation != m_generation) return false;
        }
        return true;
    }

    void Bind(AnimationClip clip)
    {
        m_bound.Clear();
        foreach (var track in clip.Tracks)
        {
            var target = track.Path.Length == 0 ? SceneObject : SceneObject.Transform.Find(track.Path)?.SceneObject;
            var setter = target == null ? null : track.Property.Bind(target);
            if (setter == null)
            {
                string where = target == null ? $"no object at \"{track.Path}\"" : $"\"{target.Name}\" has nothing for {track.Property.Name}";
                (Runtime?.Logger ?? Logger.Fallback).Warning($"Clip \"{clip.Name}\" on \"{SceneObject.Name}\": {where}; that track is skipped.", "Animation");
            }
            m_bound.Add(setter);
        }
    }
}
