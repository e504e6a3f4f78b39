namespace Spherefront.Engine;

/// <summary>
/// A runtime's time. Scaled values follow <see cref="TimeScale"/>; unscaled ones follow frame
/// deltas; real time follows the backend's wall clock. Inside fixed updates the delta is the fixed step.
/// </summary>
public sealed class Clock
{
    float m_timeScale = 1f;
    float m_fixedDeltaTime;
    double m_unscaledDelta;
    double m_scaledDelta;
    double m_scaledTakenBack;
    double m_time;
    double m_unscaledTime;
    double m_fixedTime;
    double m_realStart = double.NaN;
    double m_realNow;

    internal Clock(float fixedDeltaTime)
    {
        FixedDeltaTime = fixedDeltaTime;
    }

    /// <summary>0 freezes scaled time and fixed steps; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            m_timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => m_fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be positive");
            m_fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds of this frame (the fixed step while fixed updates run).</summary>
    public float DeltaTime => InFixedStep ? m_fixedDeltaTime : (float)Math.Max(0, m_scaledDelta - m_scaledTakenBack);
    public float UnscaledDeltaTime => (float)m_unscaledDelta;
    /// <summary>Scaled seconds since the first frame, at the start of this frame.</summary>
    public float Time => (float)m_time;
    public double TimeAsDouble => m_time;
    public float UnscaledTime => (float)m_unscaledTime;
    public double UnscaledTimeAsDouble => m_unscaledTime;
    /// <summary>Scaled time of the fixed step being run (or of the last one).</summary>
    public float FixedTime => (float)m_fixedTime;
    /// <summary>Wall-clock seconds since the runtime's first frame, read at the start of this frame.</summary>
    public float RealTimeSinceStartup => (float)RealTimeSinceStartupAsDouble;
    public double RealTimeSinceStartupAsDouble => double.IsNaN(m_realStart) ? 0 : m_realNow - m_realStart;
    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>What this frame adds to the fixed steps' accumulator: the frame's scaled seconds.</summary>
    internal double StepTime { get; private set; }

    internal void BeginFrame(double unscaledDelta, double realNow) =>
        BeginFrame(unscaledDelta, unscaledDelta * m_timeScale, UnscaledDeltaOf(unscaledDelta) * (double)m_timeScale, realNow);

    /// <summary>A frame whose game time an <see cref="IFrameClock"/> chose.</summary>
    internal void BeginSteppedFrame(double unscaledDelta, double gameDelta, double realNow) =>
        BeginFrame(unscaledDelta, gameDelta, (float)gameDelta, realNow);

    // The accumulator has always added the single-precision frame time; kept so stepped frames match timed ones bit for bit.
    static float UnscaledDeltaOf(double unscaledDelta) => (float)unscaledDelta;

    void BeginFrame(double unscaledDelta, double scaledDelta, double stepTime, double realNow)
    {
        if (double.IsNaN(m_realStart)) m_realStart = realNow;
        m_realNow = realNow;
        m_unscaledDelta = unscaledDelta;
        m_scaledDelta = scaledDelta;
        StepTime = stepTime;
        m_scaledTakenBack = 0;
        m_time += scaledDelta;
        m_unscaledTime += unscaledDelta;
        FrameCount++;
    }

    /// <summary>The rest of this frame counts <paramref name="gameDelta"/> game seconds (its fixed steps have run already).</summary>
    internal void RetimeFrame(double gameDelta)
    {
        m_time += gameDelta - (m_scaledDelta - m_scaledTakenBack);
        m_scaledDelta = gameDelta;
        m_scaledTakenBack = 0;
    }

    internal void AdvanceFixed() => m_fixedTime += m_fixedDeltaTime;

    /// <summary>
    /// Removes scaled time from this frame that the fixed steps could not cover, so the game slows down as a
    /// whole (frame delta and time agree with the steps); unscaled and real time go on as they were.
    /// </summary>
    internal void TakeBackScaled(double seconds)
    {
        if (!(seconds > 0)) return;
        m_scaledTakenBack += seconds;
        m_time -= seconds;
    }
}
