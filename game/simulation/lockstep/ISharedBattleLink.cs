namespace Game.Simulation;

/// <summary>
/// What a shared battle's ticks wait for and report to: the lockstep over the room service, or a replay.
/// The simulation calls it; it knows nothing of the network.
/// </summary>
public interface ISharedBattleLink
{
    /// <summary>Whether <paramref name="tick"/>'s commands are all agreed, so it may run (its commands are in the timeline then).</summary>
    bool IsTickReady(int tick);

    /// <summary>
    /// <paramref name="tick"/> is starting: take the local player's commands from <paramref name="outbox"/> when
    /// they go out, and the state's hash when this is a check tick (null otherwise).
    /// </summary>
    void OnTick(int tick, List<BattleCommand> outbox, BattleStateHash? hash);

    /// <summary>Many agreed ticks are waiting: the clock runs them at full speed.</summary>
    bool IsCatchingUp { get; }
}
