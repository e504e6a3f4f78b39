using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>The module's clocks: UTC wall time and the engine's real time since start; tests replace them.</summary>
internal static class AnalyticsClock
{
    internal static Func<DateTime> s_utcNow = () => DateTime.UtcNow;
    internal static Func<float> s_realTimeSinceStartup = () => EngineRuntime.Current?.Clock.RealTimeSinceStartup ?? 0f;

    public static DateTime UtcNow => s_utcNow();
    public static float RealTimeSinceStartup => s_realTimeSinceStartup();
    public static long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();

    internal static void Reset()
    {
        s_utcNow = () => DateTime.UtcNow;
        s_realTimeSinceStartup = () => EngineRuntime.Current?.Clock.RealTimeSinceStartup ?? 0f;
    }
}
