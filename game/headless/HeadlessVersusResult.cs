/*
 * Holds the outcome of one versus run and formats it as report lines. HeadlessVersus.Run picks a
 * factory method by how the run stopped, and each fills in what that case knows and fixed defaults
 * for the rest. Only Ended leaves Problem null; the exit code depends on Problem first, then on
 * Decided.
 */
using System.Globalization;

namespace Game.Headless;

/// <summary>How a headless versus battle went, from this player's side.</summary>
public sealed record HeadlessVersusResult(
    string? ResultLine,
    int Side,
    int Ticks,
    string Fingerprint,
    string? Problem,
    int InputDelayTurns,
    double RoundTripSeconds,
    long BytesSent,
    int TurnsSent,
    double LongestWaitSeconds,
    IReadOnlyCollection<string> WaitedFor)
{
    public bool Decided => ResultLine != null && Problem == null;

    /// <summary>
    /// Used when there is no shared battle to read from; NaN marks the round trip as unmeasured,
    /// where zero would read as instant.
    /// </summary>
    public static HeadlessVersusResult Failed(string problem) => new(null, 0, 0, "none", problem, 0, double.NaN, 0, 0, 0, []);

    public static HeadlessVersusResult Ended(SharedBattle shared, VersusSession? session, double longestWait, IReadOnlyCollection<string> waitedFor) =>
        new(shared.ResultLine, shared.LocalSide, shared.FinishedTick, shared.FinalHash.ToString(), null,
            session?.InputDelayTurns ?? 0, session?.RoundTripSeconds ?? double.NaN, session?.BytesSent ?? 0, session?.TurnsSent ?? 0,
            longestWait, waitedFor.ToArray());

    public static HeadlessVersusResult Unfinished(SharedBattle shared, VersusSession? session, string why) =>
        new(null, shared.LocalSide, shared.TicksRun, "none", why, session?.InputDelayTurns ?? 0, session?.RoundTripSeconds ?? double.NaN,
            session?.BytesSent ?? 0, session?.TurnsSent ?? 0, 0, []);

    /// <summary>
    /// Ticks is the tick of the mismatch, not the ticks run, so the reported length ends where the
    /// states differed.
    /// </summary>
    public static HeadlessVersusResult Forked(StateMismatch mismatch, SharedBattle shared, VersusSession session) =>
        new(null, shared.LocalSide, mismatch.Tick, "none", $"the battle went out of step at {mismatch}", session.InputDelayTurns,
            session.RoundTripSeconds, session.BytesSent, session.TurnsSent, 0, []);

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return Problem != null ? $"NO RESULT: {Problem}" : ResultLine ?? "NO RESULT";
        yield return string.Create(c, $"side: {Side}, length: {HeadlessVersus.Seconds(Ticks)} s simulated, {Ticks} ticks");
        // The rate is per simulated second: 36000 bytes over 7200 ticks give 36000 / 120 = 300
        // B/s. Zero ticks print 0 instead of dividing by zero.
        yield return string.Create(c,
            $"lockstep: round trip {RoundTripSeconds * 1000:F1} ms, input delay {InputDelayTurns} turns, {TurnsSent} turns sent, {BytesSent} bytes sent ({(Ticks > 0 ? BytesSent / (Ticks / 60.0) : 0):F0} B/s)");
        if (WaitedFor.Count > 0)
        {
            yield return string.Create(c, $"waited {LongestWaitSeconds:F2} s at most, for {string.Join(", ", WaitedFor)}");
        }
        yield return $"fingerprint: {Fingerprint}";
    }
}
