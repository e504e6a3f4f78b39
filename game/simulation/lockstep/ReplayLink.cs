namespace Game.Simulation;

/// <summary>A saved battle's commands: every tick is agreed already, nothing goes anywhere.</summary>
public sealed class ReplayLink : ISharedBattleLink
{
    public bool IsTickReady(int tick) => true;

    public void OnTick(int tick, List<BattleCommand> outbox, BattleStateHash? hash) => outbox.Clear();

    public bool IsCatchingUp => false;

    /// <summary>The replay's battle: its commands in a timeline, seen from the side that saved it.</summary>
    public static SharedBattle Battle(BattleReplay replay)
    {
        var timeline = new BattleTimeline();
        foreach (var c in replay.Commands)
        {
            timeline.Add(c.Tick, c.Command);
        }
        return new SharedBattle(replay.Side, replay.SideNames, timeline, new ReplayLink());
    }
}
