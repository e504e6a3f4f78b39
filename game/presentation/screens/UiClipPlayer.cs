using Spherefront.Engine;

namespace Game;

/// <summary>
/// Plays one <see cref="UiClip"/> at a time by name. Interface clips run in unscaled time by default so
/// menus still animate while the game's time is stopped.
/// </summary>
public sealed class UiClipPlayer : ViewComponent
{
    readonly Dictionary<string, UiClip> m_clips = new();
    UiClip? m_clip;
    float m_time;
    int m_nextEvent;
    bool m_isPlaying;
    bool m_useUnscaledTime = true;

    /// <summary>The current clip; setting it stops playback.</summary>
    public UiClip? clip
    {
        get => m_clip;
        set
        {
            Stop();
            m_clip = value;
            if (value != null) m_clips[value.name] = value;
        }
    }

    public bool isPlaying => m_isPlaying;
    public float time => m_time;
    public bool useUnscaledTime { get => m_useUnscaledTime; set => m_useUnscaledTime = value; }

    public void AddClip(UiClip clip) => m_clips[clip.name] = clip;

    /// <summary>Starts the named clip from its beginning; an unknown name is logged and ignored.</summary>
    public bool Play(string clipName)
    {
        if (!m_clips.TryGetValue(clipName, out var found))
        {
            Log.Error($"The animation has no clip named '{clipName}'.");
            return false;
        }
        m_clip = found;
        m_time = 0f;
        m_nextEvent = 0;
        m_isPlaying = true;
        found.Sample(0f);
        FireEventsUpTo(0f);
        if (found.length <= 0f) Finish();
        return true;
    }

    public void Stop() => m_isPlaying = false;

    /// <summary>Moves playback on; the frame loop calls it with the frame's time.</summary>
    public void Advance(float deltaTime)
    {
        if (!m_isPlaying || m_clip == null) return;
        m_time = Math.Min(m_time + Math.Max(deltaTime, 0f), m_clip.length);
        m_clip.Sample(m_time);
        var playing = m_clip;
        FireEventsUpTo(m_time);
        // A callback may have started another clip or stopped this one.
        if (m_isPlaying && m_clip == playing && m_time >= m_clip.length) Finish();
    }

    protected override void Update() => Advance(m_useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    void Finish() => m_isPlaying = false;

    void FireEventsUpTo(float time)
    {
        var playing = m_clip;
        if (playing == null) return;
        var events = playing.events;
        // A callback may stop this clip or start another one: then the rest of this clip's events wait.
        while (m_isPlaying && m_clip == playing && m_nextEvent < events.Count && events[m_nextEvent].time <= time)
        {
            events[m_nextEvent++].callback();
        }
    }
}
