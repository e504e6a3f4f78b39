using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game;

/// <summary>A hint on the battle screen that fades in at the start and fades out once the player has done what it asks.</summary>
public sealed class HelpMessage : ViewComponent
{
    UiClipPlayer? m_animation;
    UiClip? m_appearanceClip;
    UiClip? m_disappearanceClip;
    CanvasGroup? m_canvasGroup;

    public UiClipPlayer? animation { get => m_animation; set => m_animation = value; }
    public UiClip? appearanceClip { get => m_appearanceClip; set => m_appearanceClip = value; }
    public UiClip? disappearanceClip { get => m_disappearanceClip; set => m_disappearanceClip = value; }
    public CanvasGroup? canvasGroup { get => m_canvasGroup; set => m_canvasGroup = value; }

    public bool messageIsVisible { get; private set; }

    public void Play(UiClip? clip)
    {
        if (m_animation == null || clip == null) return;
        m_animation.Stop();
        m_animation.clip = clip;
        m_animation.Play(clip.name);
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
        m_animation?.Stop();
        if (m_canvasGroup != null) m_canvasGroup.Alpha = visible ? 1f : 0f;
    }
}
