/*
 * Names the session events and data keys that AnalyticsModuleTracker passes to TrackEvent:
 * SESSION_DURING_DAY goes with both session start and completion, TIME_SINCE_LAST only with the
 * start, SESSION_TIME only with completion.
 */
namespace Ovlan.Analytics;

/// <summary>The session tracker's events and their data keys.</summary>
public static class AnalyticsEvents_AnalyticsModule
{
    public const string LAUNCH_FIRST_TIME = "LAUNCH_FIRST_TIME";
    public const string LAUNCH_SESSION_STARTED = "LAUNCH_SESSION_STARTED";
    public const string LAUNCH_SESSION_COMPLETED = "LAUNCH_SESSION_COMPLETED";
    public const string INSTALL_PARAMETERS_RECEIVED = "INSTALL_PARAMETERS_RECEIVED";

    public const string SESSION_DURING_DAY = "session_during_day";
    public const string TIME_SINCE_LAST = "time_since_last";
    public const string SESSION_TIME = "session_time";
}
