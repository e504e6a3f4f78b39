using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// The battle's clock: the simulation moves in ticks of 1/60 s, as many as real time calls for, whatever the
/// window's frame rate; frames between ticks only draw. A shared battle also waits for its agreed turns, and
/// runs on whatever the time scale says, since one device cannot stop the others' clock.
/// </summary>
public sealed class BattleClock : IFrameClock
{
    public const double TICK_SECONDS = 1.0 / 60.0;
    /// <summary>Ticks one drawn frame may carry in play; past that the battle slows down rather than stutter.</summary>
    const int MAX_TICKS_PER_FRAME = 4;
    /// <summary>Ticks one drawn frame may carry while catching up (a returning player re-simulating).</summary>
    const int MAX_CATCH_UP_TICKS_PER_FRAME = 240;
    // A frame a little short of a tick still gets one, so a 60 Hz window runs one tick per frame, not 0 then 2.
    const double EARLY_FRACTION = 0.2;

    readonly SharedBattle? m_shared;
    double m_owed;

    public BattleClock(SharedBattle? shared) => m_shared = shared;

    public double StepSeconds => TICK_SECONDS;

    /// <summary>
    /// What the fixed steps are owed when the first tick starts: two frames' worth, less the steps they ran, as in
    /// a battle opened on its own (its scene loads in the first frame, its host starts in the second).
    /// </summary>
    public static double StartPhase(float fixedStep)
    {
        double phase = 0;
        for (int frame = 0; frame < 2; frame++)
        {
            phase += (float)TICK_SECONDS;
            while (phase + 1e-9 >= fixedStep)
            {
                phase -= fixedStep;
            }
        }
        return phase;
    }

    /// <summary>Real seconds the battle has been waiting for a turn, 0 while it runs.</summary>
    public double WaitingSeconds { get; private set; }

    public int StepsDue(double realDelta, float timeScale)
    {
        double scale = m_shared != null ? 1.0 : timeScale;
        m_owed = Math.Min(m_owed + realDelta * scale, MAX_TICKS_PER_FRAME * TICK_SECONDS);
        int due = (int)Math.Floor(m_owed / TICK_SECONDS + EARLY_FRACTION);
        if (m_shared == null)
        {
            m_owed -= due * TICK_SECONDS;
            return due;
        }
        if (m_shared.Link.IsCatchingUp)
        {
            due = MAX_CATCH_UP_TICKS_PER_FRAME;
        }
        int ready = 0;
        while (ready < due && m_shared.Link.IsTickReady(m_shared.TicksRun + ready))
        {
            ready++;
        }
        if (ready == 0 && due > 0)
        {
            WaitingSeconds += realDelta;
            // Time spent waiting is not owed: afterwards the battle goes on at its pace instead of racing.
            m_owed = Math.Min(m_owed, TICK_SECONDS);
            return 0;
        }
        WaitingSeconds = 0;
        m_owed = Math.Max(-EARLY_FRACTION * TICK_SECONDS, m_owed - ready * TICK_SECONDS);
        return ready;
    }
}
