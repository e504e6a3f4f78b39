/*
 * Shows or hides a hint in two ways: PlayAppearance and PlayDisappearance pass their clip to Play,
 * while SetVisible skips the animation and writes the canvas group's alpha at once; all three
 * record the request in messageIsVisible.
 */
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>A hint on the battle screen that fades in at the start and fades out once the player has done what it asks.</summary>
public sealed class HelpMessage : ViewComponent, IHelpMessageView
{
    ClipPlayer? m_animation;
    AnimationClip? m_appearanceClip;
    AnimationClip? m_disappearanceClip;
    CanvasGroup? m_canvasGroup;

    public ClipPlayer? Animation { get => m_animation; set => m_animation = value; }
    public AnimationClip? AppearanceClip { get => m_appearanceClip; set => m_appearanceClip = value; }
    public AnimationClip? DisappearanceClip { get => m_disappearanceClip; set => m_disappearanceClip = value; }
    public CanvasGroup? CanvasGroup { get => m_canvasGroup; set => m_canvasGroup = value; }

    /// <summary>
    /// The requested state, not the drawn one: it flips as a fade begins, even when a missing
    /// player or clip means nothing plays.
    /// </summary>
    public bool messageIsVisible { get; private set; }

    public void Play(AnimationClip? clip)
    {
        if (m_animation == null || clip == null) return;
        m_animation.Stop();
        m_animation.Clip = clip;
        m_animation.Play(clip.Name);
    }

    public void PlayAppearance()
    {
        messageIsVisible = true;
        Play(m_appearanceClip);
    }

    public void PlayDisappearance()
    {
        messageIsVisible = false;
        Play(m_disappearanceClip);
    }

    public void SetVisible(bool visible)
    {
        messageIsVisible = visible;
        // Stopped before the alpha is written, as a fade still running could overwrite it.
        m_animation?.Stop();
        if (m_canvasGroup != null) m_canvasGroup.Alpha = visible ? 1f : 0f;
    }
}
