using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>
/// A base's health bar flashes when it drops, so a hit on the base is seen wherever the player looks; the
/// player's own base also sounds.
/// </summary>
public sealed class HealthBarFlash : ViewComponent
{
    public const float FLASH_SECONDS = 0.45f;

    float m_lastFill = -1f;
    float m_left;
    Color m_color;

    public Image? Fill { get; set; }
    public Color FlashColor { get; set; } = Color.White;
    /// <summary>Played on a drop; null for none.</summary>
    public string? Sound { get; set; }
    public bool Flashing => m_left > 0f;

    protected override void Start()
    {
        if (Fill != null) m_color = Fill.Color;
    }

    protected override void LateUpdate()
    {
        if (Fill == null) return;
        float fill = Fill.FillAmount;
        if (m_lastFill >= 0f && fill < m_lastFill - 0.0001f)
        {
            if (m_left <= 0f) m_color = Fill.Color;
            m_left = FLASH_SECONDS;
            if (Sound != null) GameSounds.Play(Sound);
        }
        m_lastFill = fill;
        if (m_left <= 0f) return;
        m_left = MathF.Max(0f, m_left - Time.UnscaledDeltaTime);
        // Two pulses, then back to the team colour.
        float t = m_left / FLASH_SECONDS;
        float pulse = MathF.Abs(MathF.Sin(t * MathF.PI * 2f));
        Fill.Color = Color.Lerp(m_color, FlashColor, pulse);
        if (m_left <= 0f) Fill.Color = m_color;
    }
}
