using System.Numerics;
using Spherefront.Engine;

namespace Game;

/// <summary>
/// Moves its object from one position to another after a delay, easing out (fast start, soft landing),
/// then removes itself. Runs in scaled time so it stops with the game.
/// </summary>
public sealed class PositionTween : ViewComponent
{
    Vector3 m_from;
    Vector3 m_to;
    float m_delay;
    float m_duration;
    bool m_local;
    float m_elapsed;

    public Vector3 from => m_from;
    public Vector3 to => m_to;

    /// <summary>Starts a move of <paramref name="target"/>, replacing any move it already had.</summary>
    public static PositionTween Start(Transform target, Vector3 from, Vector3 to, float duration, float delay = 0f, bool local = true)
    {
        var tween = target.SceneObject.GetComponent<PositionTween>() ?? target.SceneObject.AddComponent<PositionTween>();
        tween.m_from = from;
        tween.m_to = to;
        tween.m_duration = Math.Max(duration, 0f);
        tween.m_delay = Math.Max(delay, 0f);
        tween.m_local = local;
        tween.m_elapsed = 0f;
        tween.Apply(0f);
        return tween;
    }

    /// <summary>The usual ease of the game's moves: out-quad.</summary>
    public static float EaseOutQuad(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    public void Advance(float deltaTime)
    {
        m_elapsed += Math.Max(deltaTime, 0f);
        float t = m_elapsed - m_delay;
        if (t < 0f) return;
        float progress = m_duration <= 0f ? 1f : t / m_duration;
        Apply(progress);
        if (progress >= 1f) Objects.Destroy(this);
    }

    void Apply(float progress)
    {
        if (m_elapsed < m_delay && progress > 0f) return;
        var p = Vector3.Lerp(m_from, m_to, EaseOutQuad(progress));
        if (m_local) Transform.LocalPosition = p;
        else Transform.Position = p;
    }
}
