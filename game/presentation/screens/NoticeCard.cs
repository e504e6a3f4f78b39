using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Presentation;

/// <summary>What a shared battle has to tell its player. With a title it is a card the battle cannot go on behind
/// (dimmed screen, a way out); without, a small pill that comes and goes while the battle waits or catches up.</summary>
public readonly record struct Notice(string Message, string? Title = null)
{
    public bool Blocking => Title != null;
}

/// <summary>
/// Shows one <see cref="Notice"/> at a time in the middle of the safe area. While it shows, the help hints step
/// aside, so nothing is drawn over them or they over it.
/// </summary>
public sealed class NoticeCard : ViewComponent
{
    Notice? m_shown;

    /// <summary>The full-screen dim behind a blocking card; it also keeps the globe from being turned.</summary>
    public SceneObject? Veil { get; set; }
    public SceneObject? Card { get; set; }
    public SceneObject? Pill { get; set; }
    public Text? CardTitle { get; set; }
    public Text? CardMessage { get; set; }
    public Text? PillMessage { get; set; }
    /// <summary>The help hints, switched off while a notice shows.</summary>
    public SceneObject? Hints { get; set; }

    public Notice? Shown => m_shown;

    public void Show(Notice? notice)
    {
        if (notice == m_shown) return;
        m_shown = notice;
        bool blocking = notice is { Blocking: true };
        Veil?.SetActive(blocking);
        Card?.SetActive(blocking);
        Pill?.SetActive(notice is { Blocking: false });
        if (notice is { } n)
        {
            if (blocking)
            {
                if (CardTitle != null) CardTitle.Value = n.Title!;
                if (CardMessage != null) CardMessage.Value = n.Message;
            }
            else if (PillMessage != null)
            {
                PillMessage.Value = n.Message;
            }
        }
        if (Hints is { IsDestroyed: false } hints) hints.SetActive(notice == null);
    }
}
