using Spherefront.Engine;

namespace Game.Presentation;

/// <summary>Holds the game's time scale at a value while this object exists (slow motion, freeze frames).</summary>
public sealed class TimeScaleOverride : ViewComponent
{
    float m_timeScale = 1f;
    bool m_restoreWhenDestroyed = true;

    public float TimeScale { get => m_timeScale; set => m_timeScale = value; }
    public bool RestoreWhenDestroyed { get => m_restoreWhenDestroyed; set => m_restoreWhenDestroyed = value; }

    protected override void LateUpdate() => Time.TimeScale = m_timeScale;

    protected override void OnDestroy()
    {
        if (m_restoreWhenDestroyed && EngineRuntime.Current != null) Time.TimeScale = 1f;
    }
}
