using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Ovlan.UserConsent;

/// <summary>
/// A popup answered by its buttons. The first tap answers; a second tap in the same frame (the popup goes
/// at the end of it) is ignored rather than closing twice. The card keeps to the screen's safe area: it is
/// centred in it and shrinks when the area is smaller than the card (a landscape phone with a notch).
/// </summary>
public abstract class ConsentPopupBase : AUserConsentPopup
{
    /// <summary>Buttons and the answers they give; wired on each copy, since copies start without listeners.</summary>
    protected abstract IEnumerable<(Button? button, EConsent answer)> Answers { get; }

    const float RISE = 60f;
    /// <summary>Room kept between the card and the safe area's edges, in canvas units.</summary>
    const float SAFE_MARGIN = 32f;

    float m_rise;

    protected override void Awake()
    {
        foreach (var (button, answer) in Answers)
            button?.OnClick.AddListener(() => Answer(answer));
        m_rise = RISE;
    }

    /// <summary>The card rises into place while its canvas fades in.</summary>
    protected override void Start()
    {
        if (Transform is not RectTransform) return;
        Tweens.To(() => m_rise, r => m_rise = r, 0f, ConsentCanvasFade.SECONDS * 1.4f)
            .SetEase(Ease.OutCubic).SetUnscaledTime().SetTarget(this);
        FitToSafeArea();
    }

    protected override void LateUpdate() => FitToSafeArea();

    /// <summary>Closes with <paramref name="answer"/> unless already answered; the buttons stop reacting.</summary>
    public void Answer(EConsent answer)
    {
        if (IsClosed) return;
        foreach (var (button, _) in Answers)
            if (button != null) button.Interactable = false;
        Close(answer);
    }

    /// <summary>Centres the card on the safe area, lowered by what is left of its rise, scaled down to fit it.</summary>
    void FitToSafeArea()
    {
        if (Transform is not RectTransform rect || rect.Parent is not { } parent || Runtime is not { } runtime) return;
        var screen = runtime.Screen;
        // Screen pixels per unit of the card's parent (the canvas).
        float k = parent.LossyScale.X;
        if (k <= 0f || screen.Width <= 0 || screen.Height <= 0) return;
        var safe = screen.SafeArea;
        var centre = new Vector2(safe.X + safe.Width * 0.5f - screen.Width * 0.5f, safe.Y + safe.Height * 0.5f - screen.Height * 0.5f) / k;
        var size = rect.Rect.Size;
        float scale = 1f;
        if (size.X > 0f && size.Y > 0f)
        {
            var room = new Vector2(safe.Width / k - 2 * SAFE_MARGIN, safe.Height / k - 2 * SAFE_MARGIN);
            scale = Math.Clamp(MathF.Min(room.X / size.X, room.Y / size.Y), 0.1f, 1f);
        }
        var localScale = new Vector3(scale, scale, 1f);
        if (rect.LocalScale != localScale) rect.LocalScale = localScale;
        var position = centre - new Vector2(0, m_rise);
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
    }
}
