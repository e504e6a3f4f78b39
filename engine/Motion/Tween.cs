namespace Spherefront.Engine.Motion;

/// <summary>
/// Something that changes over time: a value tween or a <see cref="Sequence"/>. A tween waits its delay,
/// takes its start value when it begins, runs its duration and completes (firing its completion callback),
/// then leaves the facility. Make them with <see cref="Tweens"/> or the transform extensions; configure them
/// with the fluent setters of <see cref="TweenExtensions"/>.
/// </summary>
public abstract class Tween
{
    internal Sequence? m_owner;
    internal Action? m_onComplete;
    internal Action? m_onStart;
    internal Action? m_onUpdate;
    internal AnimationCurve? m_easeCurve;
    bool m_started;
    bool m_completed;
    bool m_killed;
    bool m_paused;
    float m_position;

    private protected Tween(float duration, Ease ease, bool unscaled)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        Duration = duration;
        Ease = ease;
        UnscaledTime = unscaled;
    }

    /// <summary>Seconds of change after the delay.</summary>
    public float Duration { get; private protected set; }
    /// <summary>Seconds waited before the tween begins.</summary>
    public float Delay { get; internal set; }
    public float FullDuration => Delay + Duration;
    /// <summary>Seconds since the tween was first advanced, delay included.</summary>
    public float Position => m_position;
    /// <summary>Seconds of the duration that have run (0 during the delay).</summary>
    public float Elapsed => Math.Clamp(m_position - Delay, 0f, Duration);
    public Ease Ease { get; internal set; }
    /// <summary>Advances with unscaled frame time instead of scaled time.</summary>
    public bool UnscaledTime { get; internal set; }
    /// <summary>The object whose destruction kills the tween (a scene object or a component), if any.</summary>
    public object? Target
    {
        get => m_target;
        internal set
        {
            m_target = value;
            m_targetLife = LifeOf(value);
        }
    }
    object? m_target;
    // A pooled copy's part that came back as a new one is not the target this tween was for.
    int m_targetLife;

    static int LifeOf(object? target) => target switch
    {
        SceneObject o => o.Life,
        Component c => c.SceneObject.Life,
        _ => 0,
    };

    public bool IsStarted => m_started;
    public bool IsComplete => m_completed;
    public bool IsKilled => m_killed;
    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !m_completed && !m_killed;
    public bool IsPlaying => IsActive && !m_paused;
    /// <summary>Part of a sequence, which drives it.</summary>
    public bool IsNested => m_owner != null;

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (callbacks included).</summary>
    public void Kill(bool complete = false)
    {
        if (m_killed) return;
        if (complete && !m_completed) GoTo(FullDuration);
        m_killed = true;
    }

    /// <summary>Jumps to the end, fires what the rest of the run would have fired, and stops.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause() => m_paused = true;
    public void Play() => m_paused = false;

    internal bool TargetAlive => m_target switch
    {
        SceneObject o => Objects.IsAlive(o) && o.Life == m_targetLife,
        Component c => Objects.IsAlive(c) && c.SceneObject.Life == m_targetLife,
        _ => true,
    };

    internal void Advance(float deltaTime)
    {
        if (!IsPlaying) return;
        GoTo(m_position + deltaTime);
    }

    /// <summary>Moves to a time since the beginning (delay included); a sequence drives its children through this.</summary>
    internal void GoTo(float position)
    {
        if (m_killed) return;
        m_position = position;
        if (position < Delay) return;
        if (!m_started)
        {
            m_started = true;
            OnBegin();
            m_onStart?.Invoke();
            if (m_killed) return;
        }
        // At or past the end means exactly the end, so rounding of delay + duration never leaves the last bit undone.
        Render(position >= FullDuration ? Duration : Math.Min(position - Delay, Duration));
        if (m_killed) return;
        m_onUpdate?.Invoke();
        if (!m_completed && position >= FullDuration)
        {
            m_completed = true;
            m_onComplete?.Invoke();
        }
    }

    /// <summary>Eased progress for a linear progress in [0, 1].</summary>
    protected float EaseProgress(float progress)
    {
        var curve = m_easeCurve;
        if (curve == null) return Easing.Evaluate(Ease, progress);
        // A custom curve is read across its whole length, whatever its time span.
        float start = curve.StartTime, length = curve.Length - start;
        return curve.Evaluate(start + Math.Clamp(progress, 0f, 1f) * length);
    }

    /// <summary>A custom ease curve is set (the end value is then whatever the curve says at its end).</summary>
    protected bool HasEaseCurve => m_easeCurve != null;

    /// <summary>The tween begins: take start values here.</summary>
    protected abstract void OnBegin();

    /// <summary>Shows the state <paramref name="localTime"/> seconds after the beginning (0 to <see cref="Duration"/>).</summary>
    protected abstract void Render(float localTime);
}
