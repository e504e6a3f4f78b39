/*
 * OnDestroyed runs the whole death in one call, and each part is skipped when its setting is
 * missing. Sound, effect and clip start at once, while the sinking is queued as a tween with a
 * timed removal. The visible part must leave its owner's hierarchy before the tween starts,
 * because it has to outlast the owner.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;

namespace Game.Presentation;

/// <summary>
/// Plays a death: the death effect, the animator's dead state and, for corpses that sink, hands the
/// visible part to the effects container so it can slide into the ground after its owner is gone.
/// </summary>
public sealed class DeathEffects : ViewComponent, IDeathEffectsView
{
    /// <summary>A sinking corpse lingers this long after it has gone under.</summary>
    public const float CORPSE_EXTRA_SECONDS = 2f;

    SceneObject? m_onDeathEffectTemplate;
    Transform? m_visualsRoot;
    bool m_shouldGoUnderground;
    float m_undergroundDelay;
    float m_undergroundDuration;
    float m_undergroundHeight;
    ClipPlayer? m_animation;
    AnimationClip? m_animationClip;
    Animator? m_animator;
    string m_animatorIsDeadProperty = "";
    int m_animatorDeathLayerIndex;

    public SceneObject? OnDeathEffectTemplate { get => m_onDeathEffectTemplate; set => m_onDeathEffectTemplate = value; }
    public Transform? VisualsRoot { get => m_visualsRoot; set => m_visualsRoot = value; }
    public bool ShouldGoUnderground { get => m_shouldGoUnderground; set => m_shouldGoUnderground = value; }
    public float UndergroundDelay { get => m_undergroundDelay; set => m_undergroundDelay = value; }
    public float UndergroundDuration { get => m_undergroundDuration; set => m_undergroundDuration = value; }
    public float UndergroundHeight { get => m_undergroundHeight; set => m_undergroundHeight = value; }
    public ClipPlayer? Animation { get => m_animation; set => m_animation = value; }
    public AnimationClip? AnimationClip { get => m_animationClip; set => m_animationClip = value; }
    public Animator? Animator { get => m_animator; set => m_animator = value; }
    /// <summary>
    /// Null is stored as an empty name, which OnDestroyed takes to mean that no flag is to be set.
    /// </summary>
    public string AnimatorIsDeadProperty { get => m_animatorIsDeadProperty; set => m_animatorIsDeadProperty = value ?? ""; }
    public int AnimatorDeathLayerIndex { get => m_animatorDeathLayerIndex; set => m_animatorDeathLayerIndex = value; }
    /// <summary>The game's sound of this death, or null.</summary>
    public string? Sound { get; set; }

    public void OnDestroyed(Transform? effectsContainer)
    {
        if (Sound != null) GameSounds.Play(Sound);
        if (m_onDeathEffectTemplate != null)
        {
            // With no lifetime given, the pool sets no timed removal on a copy it doesn't manage,
            // so such an effect has to end by itself.
            EffectPool.Play(m_onDeathEffectTemplate, Transform.Position, Transform.Rotation, effectsContainer, lifetime: null);
        }
        if (m_animation != null && m_animationClip != null)
        {
            // The clip is assigned first, then played by its own name.
            m_animation.Clip = m_animationClip;
            m_animation.Play(m_animationClip.Name);
        }
        if (m_shouldGoUnderground && m_visualsRoot != null && !m_visualsRoot.IsDestroyed)
        {
            // Keeping the world pose stops the corpse from jumping when its parent changes.
            m_visualsRoot.SetParent(effectsContainer, worldPositionStays: true);
            // Down is taken from the visual's own up axis, so a corpse on the side of the globe
            // sinks along its own tilt rather than along world Y.
            var end = m_visualsRoot.Position - m_visualsRoot.Up * m_undergroundHeight;
            Tweens.Sequence()
                .AppendInterval(m_undergroundDelay)
                .Append(m_visualsRoot.MoveTo(end, m_undergroundDuration));
            // Counted from now, like the sequence, so it must cover the delay as well as the
            // slide: a delay of 1 and a duration of 3 remove the corpse after 6 seconds.
            Objects.Destroy(m_visualsRoot.SceneObject, m_undergroundDelay + m_undergroundDuration + CORPSE_EXTRA_SECONDS);
        }
        if (m_animator != null)
        {
            // The death layer is raised to full weight even when no flag name is set.
            m_animator.SetLayerWeight(m_animatorDeathLayerIndex, 1f);
            if (m_animatorIsDeadProperty.Length > 0) m_animator.SetBool(m_animatorIsDeadProperty, true);
        }
    }
}
