/*
 * Forwards to the current runtime's Clock, looked up again on each access, so nothing is stored
 * here. Setting FixedDeltaTime or TimeScale writes through to that shared clock and affects other
 * readers of it.
 */
namespace Spherefront.Engine;

/// <summary>The current runtime's <see cref="Clock"/> for game code.</summary>
public static class Time
{
    static Clock C => EngineRuntime.CurrentOrThrow.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>
    /// Reads the clock's Time property under another name.
    /// </summary>
    public static float TimeSinceStart => C.Time;
    public static double TimeAsDouble => C.TimeAsDouble;
    public static float UnscaledTime => C.UnscaledTime;
    public static float RealTimeSinceStartup => C.RealTimeSinceStartup;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float FixedTime => C.FixedTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int FrameCount => C.FrameCount;
}
