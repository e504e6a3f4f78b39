/*
 * Polls a linked entity each frame, copying its player name once and its health fraction
 * repeatedly into the top bar. Until the entity is alive with both CPlayer and CHealth, nothing is
 * written and the next Update tries again.
 */
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>One side's name and base health in the battle's top bar.</summary>
public sealed class BaseHealthUi : ViewComponent
{
    EcsEntityLink? m_entityLink;
    Text? m_playerName;
    Image? m_imageFill;
    bool m_initialised;

    public EcsEntityLink? EntityLink { get => m_entityLink; set => m_entityLink = value; }
    public Text? PlayerName { get => m_playerName; set => m_playerName = value; }
    public Image? ImageFill { get => m_imageFill; set => m_imageFill = value; }
    public bool Initialised => m_initialised;

    protected override void Update()
    {
        if (m_entityLink == null) return;
        var entity = m_entityLink.entity;
        if (!m_initialised)
        {
            if (!entity.IsAlive() || !entity.Has<CPlayer>() || !entity.Has<CHealth>()) return;
            // Read only once, so a later rename does not reach the text.
            if (m_playerName != null) m_playerName.Value = entity.Get<CPlayer>().name ?? "";
            m_initialised = true;
        }
        // The base entity outlives its death, so the bar simply empties.
        if (m_imageFill != null && entity.IsAlive() && entity.Has<CHealth>())
        {
            // Skipped once the entity is gone, which leaves the last fill standing.
            m_imageFill.FillAmount = entity.Get<CHealth>().percentage;
        }
    }
}
