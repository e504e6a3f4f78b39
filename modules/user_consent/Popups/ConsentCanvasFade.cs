using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>Fades the consent canvas (the dimmed backdrop and the popup on it) in when it appears, in real time.</summary>
public sealed class ConsentCanvasFade : ViewComponent
{
    public const float SECONDS = 0.22f;

    protected override void Start()
    {
        var group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // Real time: a popup shown while the game is paused (time scale 0) still arrives.
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, SECONDS).SetEase(Ease.OutCubic).SetUnscaledTime().SetTarget(group);
    }
}
