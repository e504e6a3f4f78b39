using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// A shared battle's part on screen and on disk: its notices (a card for a fork or a configuration that differs,
/// where the battle cannot go on; a pill while it waits for a player or catches up, or when the bot takes a
/// side), the replay file once the battle is over, and the way back to the lobby instead of a restart.
/// </summary>
public sealed class SharedBattleView : ViewComponent
{
    /// <summary>Half a second of waiting before the player is told whom for.</summary>
    public const double WAIT_NOTICE_SECONDS = 0.5;
    public const string CANNOT_START_TITLE = "CANNOT START";
    public const string OUT_OF_STEP_TITLE = "OUT OF STEP";
    public const string NO_ANSWER_TITLE = "NO ANSWER";
    const double ANNOUNCEMENT_SECONDS = 4;

    IBattleRestart? m_previousRestart;
    string? m_announcement;
    double m_announcementUntil;
    bool m_saved;
    Notice? m_notice;

    public GameSimulation? Host { get; set; }
    public VersusSession? Session { get; set; }
    public BattleReplay? Replay { get; set; }
    /// <summary>Why this battle cannot be played as it should (a configuration that differs); shown on a card.</summary>
    public string? Problem { get; set; }
    public string ProblemTitle { get; set; } = CANNOT_START_TITLE;
    public NoticeCard? Notices { get; set; }
    /// <summary>Where the replay went, once written.</summary>
    public string? ReplayPath { get; private set; }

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
        var notice = CurrentNotice();
        if (notice != m_notice)
        {
            // One line per change: what the player was told, and when, for a report or a test to read.
            Log.Info(notice is { } n ? $"[Versus] Notice: {n.Title}{(n.Title != null ? ": " : "")}{n.Message}" : "[Versus] Notice gone.");
            m_notice = notice;
        }
        Notices?.Show(notice);
        if (!m_saved && Replay != null && Host?.Shared is { Finished: true } replayed)
        {
            m_saved = true;
            string same = replayed.FinalHash.ToString() == Replay.Fingerprint ? "as saved" : $"saved as {Replay.Fingerprint}";
            Log.Info($"[Versus] Replay ended at tick {replayed.FinishedTick}: {replayed.ResultLine}, fingerprint {replayed.FinalHash} ({same}).");
        }
        if (!m_saved && Session != null && Host?.Shared is { Finished: true } shared)
        {
            m_saved = true;
            SaveReplay(shared, Session);
        }
    }

    /// <summary>What the player is told now: a stop first, then (while the battle runs) a wait, then the latest announcement.</summary>
    public Notice? CurrentNotice()
    {
        if (Problem != null)
        {
            return new Notice(Problem, ProblemTitle);
        }
        if (Session?.Mismatch is { } m)
        {
            return new Notice($"The battle went out of step with {Session.Turns.Seat(m.Actor)?.Name ?? "a player"} at tick {m.Tick}; it cannot go on.", OUT_OF_STEP_TITLE);
        }
        // Once the battle is over its result card has the floor: a pill would cover the figures, and news of
        // a drop or a wait no longer changes anything.
        if (Host?.Shared is { Finished: true })
        {
            return null;
        }
        if (Session is { Rejoin: RejoinWait.PlayersAway })
        {
            return new Notice($"Waiting for {string.Join(", ", Session.AwayPlayers())} to come back…");
        }
        if (Session is { Rejoin: RejoinWait.NoAnswer })
        {
            return new Notice("Nobody can send you the battle right now. Leave takes you back to the lobby.", NO_ANSWER_TITLE);
        }
        if (Session is { IsRejoining: true } || Session is { IsCatchingUp: true })
        {
            return new Notice("Catching up with the battle…");
        }
        if (Session != null && Host?.Clock is { WaitingSeconds: >= WAIT_NOTICE_SECONDS } && Session.WaitingFor() is { Count: > 0 } waiting)
        {
            return new Notice($"Waiting for {string.Join(", ", waiting)}…");
        }
        return m_announcement != null && (double)Time.RealTimeSinceStartup < m_announcementUntil ? new Notice(m_announcement) : null;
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
