using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>Fades the consent canvas (the dimmed backdrop and the popup on it) in when it appears, in real time.</summary>
public sealed class ConsentCanvasFade : ViewComponent
{
    public const float SECONDS = 0.22f;

    CanvasGroup? m_group;

    // Invisible from the moment it exists: a canvas made after this frame's starts is drawn once before Start.
    protected override void Awake()
    {
        m_group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        m_group.Alpha = 0f;
    }

    protected override void Start()
    {
        var group = m_group!;
        // Real time: a popup shown while the game is paused (time scale 0) still arrives.
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, SECONDS).SetEase(Ease.OutCubic).SetUnscaledTime().SetTarget(group);
    }
}
