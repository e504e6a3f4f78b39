using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// A shared battle's part on screen and on disk: the status line (waiting for a player, a side taken by the bot,
/// a fork, a configuration that differs), the replay file once the battle is over, and the way back to the
/// lobby instead of a restart.
/// </summary>
public sealed class SharedBattleView : ViewComponent
{
    /// <summary>Half a second of waiting before the player is told whom for.</summary>
    public const double WAIT_NOTICE_SECONDS = 0.5;
    const double ANNOUNCEMENT_SECONDS = 4;

    IBattleRestart? m_previousRestart;
    string? m_announcement;
    double m_announcementUntil;
    bool m_saved;

    public GameSimulation? Host { get; set; }
    public VersusSession? Session { get; set; }
    public BattleReplay? Replay { get; set; }
    public string? Problem { get; set; }
    public Text? Status { get; set; }
    /// <summary>Where the replay went, once written.</summary>
    public string? ReplayPath { get; private set; }

    public static Text BuildStatus(Canvas hud)
    {
        var label = UiFactory.Label(hud.RectTransform, "", 30f, bold: true, color: Color.White, alignment: TextAnchor.MiddleCenter, name: "Versus Status");
        var rect = label.RectTransform;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-60f, 90f);
        rect.AnchoredPosition = new Vector2(0f, -230f);
        return label;
    }

    protected override void Start()
    {
        if (Session != null)
        {
            m_previousRestart = Services.Get<IBattleRestart>();
            Services.Set<IBattleRestart>(new VersusExit());
        }
        if (Problem != null)
        {
            Log.Error("[Versus] " + Problem);
        }
    }

    protected override void Update()
    {
        if (Session != null)
        {
            foreach (var text in Session.TakeAnnouncements())
            {
                m_announcement = text;
                m_announcementUntil = (double)Time.RealTimeSinceStartup + ANNOUNCEMENT_SECONDS;
            }
        }
        if (Status != null)
        {
            Status.Value = StatusText();
        }
        if (!m_saved && Session != null && Host?.Shared is { Finished: true } shared)
        {
            m_saved = true;
            SaveReplay(shared, Session);
        }
    }

    string StatusText()
    {
        if (Problem != null)
        {
            return Problem;
        }
        if (Session?.Mismatch is { } m)
        {
            return $"The battle went out of step with {Session.Turns.Seat(m.Actor)?.Name ?? "a player"} at tick {m.Tick}; it cannot go on.";
        }
        if (Session is { IsRejoining: true } || Session is { IsCatchingUp: true })
        {
            return "Catching up with the battle…";
        }
        if (Session != null && Host?.Clock is { WaitingSeconds: >= WAIT_NOTICE_SECONDS } && Session.WaitingFor() is { Count: > 0 } waiting)
        {
            return $"Waiting for {string.Join(", ", waiting)}…";
        }
        if (Replay != null && Host?.Shared is { } replayed)
        {
            return replayed.Finished ? $"Replay: {replayed.ResultLine}" : "Replay";
        }
        return m_announcement != null && (double)Time.RealTimeSinceStartup < m_announcementUntil ? m_announcement : "";
    }

    void SaveReplay(SharedBattle shared, VersusSession session)
    {
        var replay = new BattleReplay(
            session.Start.Seed,
            session.Start.ConfigFingerprint,
            shared.LocalSide,
            shared.SideNames,
            shared.Timeline.Commands.Where(c => c.Tick <= shared.FinishedTick).ToList(),
            shared.FinishedTick,
            shared.ResultLine,
            shared.FinalHash.ToString());
        string? folder = Runtime?.Options.DataDirectory;
        if (folder == null)
        {
            return;
        }
        try
        {
            ReplayPath = BattleReplayFile.PathFor(folder, session.Start.Seed, DateTime.UtcNow);
            BattleReplayFile.Write(ReplayPath, replay);
            Log.Info($"[Versus] Replay saved: {ReplayPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Versus] The replay could not be saved: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        Session?.Dispose();
        if (Session != null && Services.Get<IBattleRestart>() is VersusExit)
        {
            if (m_previousRestart != null) Services.Set(m_previousRestart);
        }
    }
}
