/*
 * Checks how a session is opened, paused, resumed and ended, both within one run and on a stored
 * record whose session is still open. Every test goes through Started, which builds a
 * ModuleFixture and runs start-up with attribution already timed out, so events reach the fake
 * Amplitude at once and can be read from its Events. A test then moves f.Now and either calls the
 * session tracker directly or changes InBackground and runs a frame. The clock has to be moved
 * before that frame, because the frame is what delivers the pause or resume and so fixes the time
 * it is recorded at.
 */
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.Analytics.Tests;

public class SessionTests
{
    static ModuleFixture Started(ModuleFixture.PreferenceSeed? seed = null, string? settings = null)
    {
        // A seed given by the caller replaces TimedOut and is not added to it. A caller that wants
        // events sent straight away must therefore apply TimedOut inside its own seed, as
        // StartedAfterOpenSession does.
        var f = new ModuleFixture(settings ?? ModuleFixture.DEFAULT_SETTINGS, seed: seed ?? ModuleFixture.TimedOut);
        f.Start();
        return f;
    }

    [Fact]
    public void The_first_run_tracks_first_launch_then_the_session_start()
    {
        // Only the attribution record is seeded, so the session tracker finds no record of its own
        // and treats this as a first run.
        using var f = Started();
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED"], f.Amplitude.Names);
        // GetValueOrDefault gives null both for a missing key and for a stored null, so either
        // form passes.
        Assert.Null(f.Amplitude.Events[0].Properties.GetValueOrDefault("session_during_day"));
        var started = f.Amplitude.Events[1].Properties;
        Assert.Equal(1, started["session_during_day"]);
        // The cast unboxes, so the property must hold a long; a boxed int would throw here.
        Assert.InRange((long)started["time_since_last"]!, 0L, 1L);
        // The day of the install does not count as an active day after it, hence 0 beside a
        // session count of 1.
        Assert.Equal((1, 0, false, true), (f.Record.sessionCount, f.Record.activeDaysAfterInstall, f.Record.isNewUser, f.Record.hasOpenSession));
        // The session tracker's record and the attribution pairs travel as user properties.
        var user = f.Amplitude.Events[1].UserProperties;
        Assert.Equal("TestGame", user["app"]);
        Assert.Equal("af-id-1", user["appsflyer_id"]);
        Assert.Equal(1, user["session"]);
    }

    [Theory]
    [InlineData(2.0, 2, 0)]    // later the same UTC day
    [InlineData(13.0, 1, 1)]   // 13 hours later is the next UTC day: a new active day, though under 24 hours
    [InlineData(49.0, 1, 1)]
    public void A_second_session_counts_by_utc_day(double hoursLater, int duringDay, int activeDays)
    {
        // The clock starts at 12:00 UTC on 10 March. Two hours later is 14:00 the same day, 13
        // hours later is 01:00 on the 11th, and 49 hours later is 13:00 on the 12th.
        using var f = Started();
        // Quitting closes the first session, so that StartSession below opens a second one within
        // the same run.
        f.Session.OnApplicationQuit();
        f.Now = f.Now.AddHours(hoursLater);
        // Without this, Single below would find the first session's start event as well and throw.
        f.Amplitude.Events.Clear();
        f.Session.StartSession();
        var started = f.Amplitude.Events.Single(e => e.Name == "LAUNCH_SESSION_STARTED").Properties;
        Assert.Equal(duringDay, started["session_during_day"]);
        // Active days count days that had a session, not days gone by: 49 hours later is two dates
        // on, yet only one more day was played.
        Assert.Equal(activeDays, f.Record.activeDaysAfterInstall);
        Assert.Equal(2, f.Record.sessionCount);
        // Days after install are whole spans of 24 hours, so 13 hours gives 0 although the date
        // has changed, and 49 hours gives 2.
        Assert.Equal((int)(hoursLater / 24), f.Record.daysAfterInstall);
        Assert.Equal((long)(hoursLater * 3600), (long)started["time_since_last"]!);
    }

    /// <summary>
    /// The limit itself still belongs to the pause: exactly 300 seconds resumes the session and 301
    /// ends it. The fixture's settings name no limit, so the default of the settings class applies.
    /// </summary>
    [Theory]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void A_pause_longer_than_the_limit_ends_the_session_at_the_pause(int pauseSeconds, bool ends)
    {
        using var f = Started();
        f.Now = f.Now.AddSeconds(40);
        f.Backend.InBackground = true;
        f.Frames(1);
        // Going to the background uploads at once, before it is known whether the session will
        // resume.
        Assert.Equal(1, f.Amplitude.Uploads);
        f.Now = f.Now.AddSeconds(pauseSeconds);
        f.Amplitude.Events.Clear();
        f.Backend.InBackground = false;
        f.Frames(1);
        if (!ends)
        {
            Assert.Empty(f.Amplitude.Events);
            Assert.Equal(1, f.Record.sessionCount);
            return;
        }
        Assert.Equal(["LAUNCH_SESSION_COMPLETED", "LAUNCH_SESSION_STARTED"], f.Amplitude.Names);
        // The session's length runs to the pause, so it is 40 and not the 341 seconds that have
        // passed by the time of the resume.
        Assert.Equal(40.0, f.Amplitude.Events[0].Properties["session_time"]);
        Assert.Equal(2, f.Record.sessionCount);
        Assert.True(f.Record.hasOpenSession);
    }

    [Fact]
    public void A_start_ends_a_session_a_previous_run_left_open_at_its_pause()
    {
        // The stored session began at 20:00 on 9 March and paused 90 seconds later, while this run
        // starts at noon the next day. A length taken up to now would be 16 hours.
        using var f = StartedAfterOpenSession(pausedAfterStart: TimeSpan.FromSeconds(90));
        Assert.Equal(["LAUNCH_SESSION_COMPLETED", "LAUNCH_SESSION_STARTED"], f.Amplitude.Names);
        Assert.Equal(90.0, f.Amplitude.Events[0].Properties["session_time"]);
        // Ending the old session tracked an event that set lastSeen, so the new one follows at once.
        Assert.InRange((long)f.Amplitude.Events[1].Properties["time_since_last"]!, 0L, 1L);
        // The stored record counted 5 sessions; ending the old one adds nothing and the new one
        // makes 6.
        Assert.Equal(6, f.Record.sessionCount);
    }

    [Fact]
    public void A_left_open_session_without_a_pause_of_its_own_ends_where_it_began_not_before()
    {
        // A pause three days before the session's start belongs to an earlier session. The end is
        // held at the start, which gives 0 where plain subtraction would give -259200 seconds.
        using var f = StartedAfterOpenSession(pausedAfterStart: TimeSpan.FromDays(-3));
        Assert.Equal(0.0, f.Amplitude.Events[0].Properties["session_time"]);
    }

    [Fact]
    public void Ending_a_session_an_earlier_run_left_open_keeps_the_time_in_game_it_had_gathered()
    {
        using var f = StartedAfterOpenSession(pausedAfterStart: TimeSpan.FromSeconds(90), timeSpentInGame: 1000);
        Assert.Equal(1000, f.Amplitude.Events[0].UserProperties["time_spent_in_game"]);
        Assert.Equal(1000, f.Amplitude.Events[1].UserProperties["time_spent_in_game"]);
        f.Frames(150); // 2.5 s of this run's session
        // Called directly, this brings the record's time in game up to date without sending an
        // event: 1000 stored seconds plus 2.5 gives 1002 in whole seconds.
        f.Session.OnBeforeTrackEvent("X");
        Assert.Equal(1002, f.Record.timeSpentInGame);
    }

    /// <summary>Starts on a record whose session a previous run left open, with its last pause this long after its start.</summary>
    static ModuleFixture StartedAfterOpenSession(TimeSpan pausedAfterStart, int timeSpentInGame = 0)
    {
        var start = new DateTime(2026, 3, 9, 20, 0, 0, DateTimeKind.Utc);
        // The seed runs inside the fixture's constructor, before start-up, so the record is
        // already in the preferences when the tracker loads it.
        return Started(p =>
        {
            ModuleFixture.TimedOut(p);
            var open = OldRecord(start);
            open.timeSpentInGame = timeSpentInGame;
            open.pauseSessionDateTime = PackedDateTime.Pack(start + pausedAfterStart);
            p.SetString(open.playerPrefsKey, AnalyticsJson.Serialize(open));
        });
    }

    /// <summary>
    /// A record from an earlier run with 5 sessions, the last one still open. The cohort fields
    /// agree with each other: 1 March is day 60 of 2026, 31 + 28 + 1. The pause time is left unset
    /// for the caller to fill in.
    /// </summary>
    static AnalyticsUserData OldRecord(DateTime sessionStart) => new()
    {
        playerPrefsKey = AnalyticsModuleTracker.PLAYER_PREFS_KEY,
        appName = "TestGame",
        deviceId = "d",
        deviceType = "phone",
        cohortDay = "2026-03-01",
        cohortDayNumber = 60,
        cohortYearNumber = 2026,
        startVersion = "1.0",
        appVersion = "1.0",
        cohortDateTime = PackedDateTime.Pack(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc)),
        sessionCount = 5,
        sessionDuringDayCount = 1,
        hasOpenSession = true,
        lastSessionDateTime = PackedDateTime.Pack(sessionStart),
        lastSeen = new DateTimeOffset(sessionStart).ToUnixTimeSeconds(),
    };

    [Fact]
    public void Quit_ends_the_session_and_uploads()
    {
        using var f = Started();
        f.Now = f.Now.AddSeconds(12.5);
        // Shutdown is what delivers the quit to the trackers. Disposing the fixture calls it
        // again, so it has to bear a second call.
        f.Runtime.Shutdown();
        var completed = f.Amplitude.Events.Last();
        Assert.Equal("LAUNCH_SESSION_COMPLETED", completed.Name);
        Assert.Equal(12.5, completed.Properties["session_time"]);
        Assert.Equal(1, f.Amplitude.Uploads);
        Assert.False(f.Record.hasOpenSession);
        // The message shows True because it is written before the session is closed.
        Assert.Contains(f.Log.Entries, e => e.PlainMessage == "[Analytics Module] OnApplicationQuit :: hasOpenSession = True");
    }

    [Fact]
    public void Pause_and_resume_reach_trackers_in_their_order_relative_to_the_session()
    {
        var other = new TestTracker();
        // SettingsWith registers the tracker before the fixture exists, which works because the
        // fixture's constructor resets the module but keeps tracker assets.
        using var f = Started(settings: ModuleFixture.SettingsWith(other));
        long pausedAt = -1;
        // Reads the record at the moment of the callback, which shows whether the session had
        // already handled the pause.
        other.OnPause = paused => pausedAt = f.Record.pauseSessionDateTime;
        f.Now = f.Now.AddSeconds(10);
        f.Backend.InBackground = true;
        f.Frames(1);
        Assert.Equal(0, pausedAt); // told before the session recorded its pause
        Assert.NotEqual(0, f.Record.pauseSessionDateTime);

        f.Now = f.Now.AddSeconds(400);
        bool sessionWasRenewed = false;
        other.OnPause = paused => sessionWasRenewed = f.Record.sessionCount == 2;
        f.Backend.InBackground = false;
        f.Frames(1);
        Assert.True(sessionWasRenewed); // resumed (here: a new session) before the trackers heard of it
        Assert.Equal(["pause True", "pause False"], other.Seen.Where(s => s.StartsWith("pause")));
    }

    [Fact]
    public void A_controlled_interruption_leaves_the_session_alone_but_trackers_still_hear_of_it()
    {
        var other = new TestTracker();
        using var f = Started(settings: ModuleFixture.SettingsWith(other));
        other.interruptionToken.isActive = true;
        f.Backend.InBackground = true;
        f.Frames(1);
        // An hour is far beyond the pause limit, so the session count of 1 below shows that the
        // interruption, not a short pause, kept the session.
        f.Now = f.Now.AddHours(1);
        f.Backend.InBackground = false;
        f.Frames(1);
        Assert.Equal(0, f.Record.pauseSessionDateTime);
        Assert.Equal(0, f.Amplitude.Uploads);
        Assert.Equal(1, f.Record.sessionCount);
        Assert.Equal(["pause True", "pause False"], other.Seen.Where(s => s.StartsWith("pause")));
        Assert.Contains(f.Log.Entries, e => e.PlainMessage == "[Analytics Module] OnApplicationPause(True): isControlledInterruption = True");
    }

    [Fact]
    public void Time_in_game_follows_the_real_clock_in_whole_seconds()
    {
        using var f = Started();
        f.Frames(150); // 2.5 s at 1/60 s a frame
        f.Session.OnBeforeTrackEvent("X");
        Assert.Equal(2, f.Record.timeSpentInGame);
        // Two clocks are at work: frames advance the time in game but leave f.Now where it was,
        // and lastSeen follows f.Now.
        Assert.Equal(new DateTimeOffset(f.Now).ToUnixTimeSeconds(), f.Record.lastSeen);
    }
}
