using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// Covers the battle until pressed; its fade-out reveals the rest of the interface, and the clip's
/// closing event lets the battle start.
/// </summary>
public sealed class PreFightPlayButton : ViewComponent, IPreFightPlayButtonView
{
    ClipPlayer? m_animation;
    AnimationClip? m_disappearanceClip;
    CanvasGroup? m_myCanvasGroup;
    List<CanvasGroup> m_reversedCanvasGroups = new();

    public ClipPlayer? Animation { get => m_animation; set => m_animation = value; }
    public AnimationClip? DisappearanceClip { get => m_disappearanceClip; set => m_disappearanceClip = value; }
    public CanvasGroup? MyCanvasGroup { get => m_myCanvasGroup; set => m_myCanvasGroup = value; }
    public List<CanvasGroup> ReversedCanvasGroups { get => m_reversedCanvasGroups; set => m_reversedCanvasGroups = value ?? new(); }

    public bool canStartGame { get; private set; }
    public bool alreadyPressed { get; private set; }

    protected override void Start()
    {
        canStartGame = false;
        SetReversedAlpha(0f);
    }

    protected override void LateUpdate()
    {
        if (m_myCanvasGroup != null) SetReversedAlpha(1f - m_myCanvasGroup.Alpha);
    }

    public void OnButtonPressed()
    {
        if (alreadyPressed) return;
        alreadyPressed = true;
        if (m_animation != null && m_disappearanceClip != null)
        {
            m_animation.Clip = m_disappearanceClip;
            m_animation.Play(m_disappearanceClip.Name);
        }
        else
        {
            // Without a clip nothing would ever call the end event.
            SetCanStartGame();
        }
    }

    /// <summary>The end event of the disappearance clip.</summary>
    public void SetCanStartGame()
    {
        canStartGame = true;
        SceneObject.SetActive(false);
        SetReversedAlpha(1f);
    }

    void SetReversedAlpha(float alpha)
    {
        foreach (var group in m_reversedCanvasGroups)
        {
            if (group != null && !group.IsDestroyed) group.Alpha = alpha;
        }
    }
}
