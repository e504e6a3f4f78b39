namespace Ovlan.Analytics;

/// <summary>The module's own tracker: opens, pauses, resumes and ends sessions and keeps the player's record.</summary>
public class AnalyticsModuleTracker : AScriptableTracker<AnalyticsUserData>
{
    public const string PLAYER_PREFS_KEY = "AnalyticsModule_User_Data";

    int m_timeSpentInGameOnSessionStart;
    float m_timeSinceStartupOnSessionStart;
    // A resume is measured from a pause of this run only; see ResumeSession.
    bool m_pausedThisRun;
    // The two session-start fields above hold this run's values only once this run has started a session.
    bool m_startedThisRun;

    public override string playerPrefsKey => PLAYER_PREFS_KEY;

    /// <summary>First of all trackers, whatever the others ask for.</summary>
    public override int executionOrder => int.MinValue;

    public bool hasOpenSession => userData.hasOpenSession;

    public override void Initialize() { }

    public void StartSession()
    {
        EndPreviousSessionIfAppropriate(true);
        var data = userData;
        data.hasOpenSession = true;

        var now = AnalyticsClock.UtcNow;
        m_timeSinceStartupOnSessionStart = AnalyticsClock.RealTimeSinceStartup;
        m_timeSpentInGameOnSessionStart = data.timeSpentInGame;
        m_startedThisRun = true;

        data.appVersion = Spherefront.Engine.Application.Version;
        data.sessionCount++;

        var last = PackedDateTime.Unpack(data.lastSessionDateTime);
        if (now.DayOfYear != last.DayOfYear || now.Year != last.Year)
        {
            data.activeDaysAfterInstall++;
            data.sessionDuringDayCount = 1;
        }
        else
        {
            data.sessionDuringDayCount++;
        }

        data.daysAfterInstall = data.cohortDateTime > 0
            ? (int)(now - PackedDateTime.Unpack(data.cohortDateTime)).TotalDays
            : 0;
        data.lastSessionDateTime = PackedDateTime.Pack(now);

        if (data.isNewUser)
        {
            TrackEvent(AnalyticsEvents_AnalyticsModule.LAUNCH_FIRST_TIME, null, ETrackingEndpoint.AMPLITUDE);
            data.isNewUser = false;
        }

        long timeSinceLast = data.lastSeen > 0 ? AnalyticsClock.UnixSeconds - data.lastSeen : 0;
        eventData.Clear();
        eventData.Add(AnalyticsEvents_AnalyticsModule.SESSION_DURING_DAY, data.sessionDuringDayCount);
        eventData.Add(AnalyticsEvents_AnalyticsModule.TIME_SINCE_LAST, timeSinceLast);
        TrackEvent(AnalyticsEvents_AnalyticsModule.LAUNCH_SESSION_STARTED, eventData, ETrackingEndpoint.AMPLITUDE);

        data.Save();
    }

    public void EndPreviousSessionIfAppropriate(bool bypassInactivityThreshold)
    {
        var data = userData;
        if (!data.hasOpenSession) return;
        var pausedAt = PackedDateTime.Unpack(data.pauseSessionDateTime);
        if (bypassInactivityThreshold
            || (AnalyticsClock.UtcNow - pausedAt).TotalSeconds > AnalyticsModule.settings.maxSessionPauseTime)
        {
            // A session left open by a run that ended without a pause (a crash) has an older pause time than its
            // start: it ends where it began rather than with a negative length.
            var startedAt = PackedDateTime.Unpack(data.lastSessionDateTime);
            EndSession(pausedAt < startedAt ? startedAt : pausedAt);
        }
    }

    public void EndSession(DateTime endTime)
    {
        var data = userData;
        eventData.Clear();
        eventData.Add(AnalyticsEvents_AnalyticsModule.SESSION_TIME, (endTime - PackedDateTime.Unpack(data.lastSessionDateTime)).TotalSeconds);
        eventData.Add(AnalyticsEvents_AnalyticsModule.SESSION_DURING_DAY, data.sessionDuringDayCount);
        TrackEvent(AnalyticsEvents_AnalyticsModule.LAUNCH_SESSION_COMPLETED, eventData, ETrackingEndpoint.AMPLITUDE);
        data.hasOpenSession = false;
        data.Save();
    }

    public void PauseSession()
    {
        m_pausedThisRun = true;
        userData.pauseSessionDateTime = PackedDateTime.Pack(AnalyticsClock.UtcNow);
        userData.Save();
    }

    public void ResumeSession()
    {
        // Without a pause in this run the stored pause time belongs to an earlier run (or is 0): the session
        // goes on rather than ending at that old time.
        if (m_pausedThisRun) EndPreviousSessionIfAppropriate(false);
        if (!userData.hasOpenSession) StartSession();
    }

    public void OnApplicationQuit()
    {
        AnalyticsDebug.Log(string.Format("{0} :: {1} = {2}", "OnApplicationQuit", "hasOpenSession", userData.hasOpenSession));
        EndSession(AnalyticsClock.UtcNow);
    }

    public override void OnBeforeTrackEvent(string eventName)
    {
        var data = userData;
        // A session an earlier run left open (it ended without a quit) keeps the time it saved with its last
        // event: this run's clock says nothing about it.
        if (data.hasOpenSession && m_startedThisRun)
        {
            float elapsed = AnalyticsClock.RealTimeSinceStartup - m_timeSinceStartupOnSessionStart;
            data.timeSpentInGame = m_timeSpentInGameOnSessionStart + (int)elapsed;
        }
        else if (!data.hasOpenSession)
        {
            AnalyticsDebug.LogError("The event '" + eventName + "' happened BEFORE Session Start! Please report this to the Core Team and try to find reproduction steps.");
        }
        data.lastSeen = AnalyticsClock.UnixSeconds;
        data.Save();
    }

    public void OnConversionDataReceived()
    {
        TrackEvent(AnalyticsEvents_AnalyticsModule.INSTALL_PARAMETERS_RECEIVED, null, ETrackingEndpoint.AMPLITUDE);
        TrackEvent(AnalyticsEvents_AnalyticsModule.INSTALL_PARAMETERS_RECEIVED, null, ETrackingEndpoint.APPSFLYER);
    }

    public void SetAppsFlyerId(string id) => userData.appsFlyerId = id;

    public void SetIDFA_GAID(string id) => userData.idfa_gaid = id;

    /// <summary>The record, for the module and tests.</summary>
    internal AnalyticsUserData Record => userData;
}
