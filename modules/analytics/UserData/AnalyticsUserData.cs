/*
 * Keeps the player's install cohort, session counters and session timestamps in public fields,
 * which are stored as JSON. UserDataLoader either accepts a stored record through IsValid or has
 * InitializeUserData fill a new one. AnalyticsModuleTracker then changes the fields as sessions
 * start, pause and end, and calls Save. Populate copies most fields into the user properties,
 * while the open-session flag, the pause time and the session start stay local bookkeeping.
 */
using System.Globalization;
using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>The session tracker's record: who the player is, when they first came, how much they played.</summary>
[Serializable]
public sealed class AnalyticsUserData : AUserData
{
    public const string PHONE = "phone";
    public const string TABLET = "tab";
    /// <summary>Screens with a longer diagonal, in inches, are tablets.</summary>
    public const float TABLET_DIAGONAL_INCHES = 7.0f;

    public string appName = "";
    public string deviceId = "";
    public string deviceType = "";
    public string appsFlyerId = "";
    public string idfa_gaid = "";
    public long cohortDateTime;
    public string cohortDay = "";
    public int cohortDayNumber;
    public int cohortYearNumber;
    public int cohortWeekday;
    public int cohortWeekNumber;
    public string startVersion = "";
    public string appVersion = "";
    public int sessionCount;
    /// <summary>
    /// Reset to 1 by StartSession when the UTC day differs from that of the last session start,
    /// otherwise incremented.
    /// </summary>
    public int sessionDuringDayCount;
    public int daysAfterInstall;
    public int activeDaysAfterInstall;
    /// <summary>
    /// Whole seconds over all sessions, recomputed before an event as the total at session start
    /// plus the time elapsed since.
    /// </summary>
    public int timeSpentInGame;
    /// <summary>
    /// Unix seconds, unlike the packed date-times here; while it is 0, StartSession reports 0 as
    /// the time since last.
    /// </summary>
    public long lastSeen;
    public bool isNewUser;
    /// <summary>
    /// Packed start of the latest session; EndSession measures the session length from it.
    /// </summary>
    public long lastSessionDateTime;
    /// <summary>
    /// Packed; 0 unpacks to year 1, before any session start, so a session closed without a pause
    /// gets length 0.
    /// </summary>
    public long pauseSessionDateTime;
    /// <summary>
    /// Stored so that the next run can close a session this run left open.
    /// </summary>
    public bool hasOpenSession;

    public override void InitializeUserData()
    {
        var now = AnalyticsClock.UtcNow;
        // Both get the same moment, so a first session on the same UTC day takes StartSession's
        // same-day branch: sessionDuringDayCount goes from 0 to 1 and activeDaysAfterInstall stays
        // 0.
        lastSessionDateTime = cohortDateTime = PackedDateTime.Pack(now);
        appName = Application.ProductName;
        SetCohort(now);
        startVersion = Application.Version;
        deviceId = Application.DeviceUniqueIdentifier;
        deviceType = DeviceTypeOf(Screen.Width, Screen.Height, Screen.Dpi);
        appVersion = Application.Version;
        activeDaysAfterInstall = 0;
        timeSpentInGame = 0;
        isNewUser = true;
    }

    /// <summary>
    /// Derives every cohort field from one moment so they agree. If 1 January is a Sunday it gets
    /// day 1, weekday 7, week 1; the next day gets day 2, weekday 1, week 2.
    /// </summary>
    internal void SetCohort(DateTime utc)
    {
        cohortDay = utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        cohortDayNumber = utc.DayOfYear;
        cohortYearNumber = utc.Year;
        cohortWeekday = WeekdayOf(utc);
        cohortWeekNumber = WeekOf(utc);
    }

    /// <summary>Monday 1 to Sunday 7.</summary>
    public static int WeekdayOf(DateTime date) => date.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)date.DayOfWeek;

    /// <summary>Week 1 holds 1 January; weeks begin on Monday, so a year can have 53 or 54 weeks.</summary>
    public static int WeekOf(DateTime date) =>
        CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(date, CalendarWeekRule.FirstDay, DayOfWeek.Monday);

    /// <summary>"tab" above a 7-inch diagonal, else "phone"; a screen reporting 0 dpi has no known size and counts as "tab".</summary>
    public static string DeviceTypeOf(int width, int height, float dpi)
    {
        // Float division by 0 dpi gives infinity rather than throwing, and infinity exceeds the
        // limit. For 1080 x 1920 at 400 dpi the sides are 2.7 and 4.8 inches, the diagonal about
        // 5.5, so "phone"; exactly 7 is also "phone".
        float w = width / dpi;
        float h = height / dpi;
        float diagonal = MathF.Sqrt(w * w + h * h);
        return diagonal > TABLET_DIAGONAL_INCHES ? TABLET : PHONE;
    }

    public override bool IsValid()
    {
        // The first failing check supplies the message. A false result makes UserDataLoader
        // replace the record, so a stricter check here would discard existing players' history.
        // The ids set later by the tracker start empty and are therefore not checked.
        string? error =
            string.IsNullOrWhiteSpace(appName) ? "appName is invalid" :
            string.IsNullOrWhiteSpace(deviceId) ? "deviceId is invalid" :
            string.IsNullOrWhiteSpace(cohortDay) ? "cohortDay is invalid" :
            string.IsNullOrWhiteSpace(startVersion) ? "startVersion is invalid" :
            cohortDayNumber <= 0 ? "cohortDayNumber is invalid" :
            cohortYearNumber <= 0 ? "cohortYearNumber is invalid" :
            string.IsNullOrWhiteSpace(appVersion) ? "appVersion is invalid" :
            string.IsNullOrWhiteSpace(deviceType) ? "deviceType is invalid" :
            sessionCount < 0 ? "session is invalid :: " + sessionCount :
            timeSpentInGame < 0 ? "timeSpentInGame is invalid :: " + timeSpentInGame :
            lastSeen < 0 ? "lastSeen is invalid :: " + lastSeen :
            null;
        if (error == null) return true;
        AnalyticsDebug.LogError(error);
        return false;
    }

    public override void Populate(ref Dictionary<string, object?> data)
    {
        // Add throws on a key already present, so the dictionary must not hold these keys
        // beforehand.
        data.Add(UserData_AnalyticsModule.APP, appName);
        data.Add(UserData_AnalyticsModule.UUID, deviceId);
        data.Add(UserData_AnalyticsModule.APPSFLYER_ID, appsFlyerId);
        data.Add(UserData_AnalyticsModule.IDFA_GAID, idfa_gaid);
        data.Add(UserData_AnalyticsModule.COHORT_DAY, cohortDay);
        data.Add(UserData_AnalyticsModule.COHORT_DAY_NUMBER, cohortDayNumber);
        data.Add(UserData_AnalyticsModule.COHORT_YEAR_NUMBER, cohortYearNumber);
        data.Add(UserData_AnalyticsModule.COHORT_WEEKDAY, cohortWeekday);
        data.Add(UserData_AnalyticsModule.COHORT_WEEK_NUMBER, cohortWeekNumber);
        data.Add(UserData_AnalyticsModule.START_VERSION, startVersion);
        data.Add(UserData_AnalyticsModule.DEVICE_TYPE, deviceType);
        data.Add(UserData_AnalyticsModule.APP_VERSION, appVersion);
        data.Add(UserData_AnalyticsModule.SESSION, sessionCount);
        data.Add(UserData_AnalyticsModule.DAYS_AFTER_INSTALL, daysAfterInstall);
        data.Add(UserData_AnalyticsModule.ACTIVE_DAYS_AFTER_INSTALL, activeDaysAfterInstall);
        data.Add(UserData_AnalyticsModule.TIME_SPENT_IN_GAME, timeSpentInGame);
        data.Add(UserData_AnalyticsModule.LAST_SEEN, lastSeen);
        data.Add(UserData_AnalyticsModule.ANALYTICS_MODULE_VERSION, UserData_AnalyticsModule.MODULE_VERSION);
    }

    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv, "[UserData] lastLoginDateTime:{0}\n", PackedDateTime.Unpack(lastSessionDateTime))
            + string.Format(inv, "appName:{0} | deviceId:{1} | cohortDay:{2} | cohortDayNumber:{3} | cohortYearNumber:{4} | startVersion:{5}\n",
                appName, deviceId, cohortDay, cohortDayNumber, cohortYearNumber, startVersion)
            + string.Format(inv, "appVersion:{0} | deviceType:{1} | session:{2} | daysAfterInstall:{3} | timeSpentInGame:{4}\n\n",
                appVersion, deviceType, sessionCount, daysAfterInstall, timeSpentInGame)
            + AnalyticsJson.Serialize(this);
    }
}
