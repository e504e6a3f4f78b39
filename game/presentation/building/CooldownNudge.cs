using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// A build button pressed while it cools down shakes and shows the seconds it still needs, so a press is never
/// met with nothing.
/// </summary>
public sealed class CooldownNudge : ViewComponent
{
    public const float SHAKE_SECONDS = 0.35f;
    public const float SHOW_SECONDS = 1.1f;
    const float SHAKE_AMPLITUDE = 14f;
    const float SHAKE_HZ = 18f;

    float m_shakeLeft;
    float m_showLeft;
    Vector2 m_rest;
    bool m_hasRest;

    /// <summary>What shakes; its anchored position is given back when the shake ends.</summary>
    public RectTransform? Target { get; set; }
    public Text? Label { get; set; }
    public bool Shaking => m_shakeLeft > 0f;

    public static string TimeText(float secondsLeft) => $"{MathF.Ceiling(MathF.Max(0f, secondsLeft)):0}s";

    public void Nudge(float secondsLeft)
    {
        if (Target != null && !m_hasRest)
        {
            m_rest = Target.AnchoredPosition;
            m_hasRest = true;
        }
        m_shakeLeft = SHAKE_SECONDS;
        m_showLeft = SHOW_SECONDS;
        if (Label != null)
        {
            Label.Value = TimeText(secondsLeft);
            Label.SceneObject.SetActive(true);
        }
        GameSounds.Play(GameSounds.REFUSED, 0.6f);
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (m_shakeLeft > 0f && Target != null)
        {
            m_shakeLeft = MathF.Max(0f, m_shakeLeft - dt);
            float fade = m_shakeLeft / SHAKE_SECONDS;
            float x = MathF.Sin((SHAKE_SECONDS - m_shakeLeft) * SHAKE_HZ * MathF.Tau) * SHAKE_AMPLITUDE * fade;
            Target.AnchoredPosition = m_rest + new Vector2(x, 0f);
        }
        if (m_showLeft > 0f)
        {
            m_showLeft = MathF.Max(0f, m_showLeft - dt);
            if (m_showLeft <= 0f) Label?.SceneObject.SetActive(false);
        }
    }
}
