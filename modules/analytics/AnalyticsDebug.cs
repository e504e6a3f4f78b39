using System.Diagnostics;
using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>
/// The module's log. Each level disappears from the build, calls and all, when its switch is not defined
/// (ANALYTICS_LOG, ANALYTICS_WARNING, ANALYTICS_ERROR, ANALYTICS_EXCEPTION; the module's project defines all four).
/// </summary>
public static class AnalyticsDebug
{
    public const string PREFIX = "<color=#00B6FF>[Analytics Module] </color>";

    [Conditional("ANALYTICS_LOG")]
    public static void Log(string message) => Spherefront.Engine.Log.Info(PREFIX + message);

    [Conditional("ANALYTICS_WARNING")]
    public static void LogWarning(string message) => Spherefront.Engine.Log.Warning(PREFIX + message);

    [Conditional("ANALYTICS_ERROR")]
    public static void LogError(string message) => Spherefront.Engine.Log.Error(PREFIX + message);

    [Conditional("ANALYTICS_EXCEPTION")]
    public static void LogException(Exception exception) => Spherefront.Engine.Log.Exception(exception);
}
