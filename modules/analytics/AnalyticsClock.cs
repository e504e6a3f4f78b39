using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>The module's clocks: UTC wall time from a TimeProvider and the engine's real time since start; tests replace them.</summary>
internal static class AnalyticsClock
{
    internal static TimeProvider s_time = TimeProvider.System;
    internal static Func<float> s_realTimeSinceStartup = () => EngineRuntime.Current?.Clock.RealTimeSinceStartup ?? 0f;

    public static DateTime UtcNow => s_time.GetUtcNow().UtcDateTime;
    public static float RealTimeSinceStartup => s_realTimeSinceStartup();
    public static long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();

    internal static void Reset()
    {
        s_time = TimeProvider.System;
        s_realTimeSinceStartup = () => EngineRuntime.Current?.Clock.RealTimeSinceStartup ?? 0f;
    }
}
