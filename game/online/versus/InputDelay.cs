namespace Game;

/// <summary>
/// How many turns ahead a client schedules its commands. A turn's message is sent when the turn before the
/// delay ends, and must be back from the room (at every client, the sender's own included) before that
/// turn runs: the round trip plus a frame on each side for the hand-over to the game's thread.
/// </summary>
public static class InputDelay
{
    public const int MIN_TURNS = 2;
    public const int MAX_TURNS = 15;
    const double FRAME_SECONDS = 1.0 / 60.0;

    public static int Turns(double roundTripSeconds)
    {
        if (!(roundTripSeconds >= 0))
        {
            return MAX_TURNS;
        }
        double turnSeconds = LockstepTurns.TICKS_PER_TURN * FRAME_SECONDS;
        int slack = (int)Math.Ceiling((roundTripSeconds + 2 * FRAME_SECONDS) / turnSeconds);
        return Math.Clamp(1 + slack, MIN_TURNS, MAX_TURNS);
    }

    /// <summary>The longest wait, in seconds, from a command to the tick it runs at.</summary>
    public static double LongestSeconds(int turns) => turns * LockstepTurns.TICKS_PER_TURN * FRAME_SECONDS;
}
