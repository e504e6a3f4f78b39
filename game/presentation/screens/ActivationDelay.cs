using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Switches objects on after a delay, and keeps them on from then on.</summary>
public sealed class ActivationDelay : ViewComponent
{
    List<SceneObject> m_toActivate = new();
    bool m_useUnscaledTime;
    float m_delayInSeconds = 1f;
    bool m_shouldActivate;
    float m_timeLeft;

    public List<SceneObject> ToActivate { get => m_toActivate; set => m_toActivate = value ?? new(); }
    /// <summary>Counts real frame time, so the delay also runs out while the game's time is stopped.</summary>
    public bool UseUnscaledTime { get => m_useUnscaledTime; set => m_useUnscaledTime = value; }
    public float DelayInSeconds { get => m_delayInSeconds; set => m_delayInSeconds = value; }
    public float TimeLeft => m_timeLeft;

    protected override void Start()
    {
        m_shouldActivate = true;
        m_timeLeft = m_delayInSeconds;
    }

    protected override void LateUpdate()
    {
        if (!m_shouldActivate) return;
        m_timeLeft -= m_useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (m_timeLeft > 0f) return;
        foreach (var obj in m_toActivate)
        {
            if (obj != null && !obj.IsDestroyed) obj.SetActive(true);
        }
    }
}
