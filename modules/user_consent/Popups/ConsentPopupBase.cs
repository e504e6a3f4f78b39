using System.Numerics;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>
/// A popup answered by its buttons. The first tap answers; a second tap in the same frame (the popup goes
/// at the end of it) is ignored rather than closing twice.
/// </summary>
public abstract class ConsentPopupBase : AUserConsentPopup
{
    /// <summary>Buttons and the answers they give; wired on each copy, since copies start without listeners.</summary>
    protected abstract IEnumerable<(Button? button, EConsent answer)> Answers { get; }

    const float RISE = 60f;

    protected override void Awake()
    {
        foreach (var (button, answer) in Answers)
            button?.OnClick.AddListener(() => Answer(answer));
    }

    /// <summary>The card rises into place while its canvas fades in.</summary>
    protected override void Start()
    {
        if (Transform is not RectTransform rect) return;
        var rest = rect.AnchoredPosition;
        rect.AnchoredPosition = rest - new Vector2(0, RISE);
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, rest, ConsentCanvasFade.SECONDS * 1.4f)
            .SetEase(Ease.OutCubic).SetUnscaledTime().SetTarget(rect);
    }

    /// <summary>Closes with <paramref name="answer"/> unless already answered; the buttons stop reacting.</summary>
    public void Answer(EConsent answer)
    {
        if (IsClosed) return;
        foreach (var (button, _) in Answers)
            if (button != null) button.Interactable = false;
        Close(answer);
    }
}
