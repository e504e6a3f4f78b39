namespace Game.Simulation;

/// <summary>
/// A battle played by several devices (or replayed): every input is a command in the agreed
/// <see cref="Timeline"/>, at the tick it runs. Which side this device shows and builds for is
/// <see cref="LocalSide"/>; that is a presentation choice, the simulation is the same everywhere.
/// </summary>
public sealed class SharedBattle
{
    public SharedBattle(int localSide, IReadOnlyList<string> sideNames, BattleTimeline timeline, ISharedBattleLink link)
    {
        if (localSide is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(localSide), localSide, "sides are 1 and 2");
        }
        if (sideNames.Count != 2)
        {
            throw new ArgumentException("one name per side", nameof(sideNames));
        }
        LocalSide = localSide;
        SideNames = sideNames;
        Timeline = timeline;
        Link = link;
    }

    public int LocalSide { get; }
    public int OtherSide => 3 - LocalSide;
    /// <summary>The names the sides go by on every device; this device calls its own side "YOU".</summary>
    public IReadOnlyList<string> SideNames { get; }
    public BattleTimeline Timeline { get; }
    public ISharedBattleLink Link { get; }

    /// <summary>The local player's commands not yet handed to the link.</summary>
    public List<BattleCommand> Outbox { get; } = new();

    /// <summary>Ticks the simulation has run; the next one to run has this number.</summary>
    public int TicksRun { get; internal set; }

    /// <summary>The side that won, 0 before the end (or when both fell at once).</summary>
    public int Winner { get; internal set; }

    public bool Finished { get; internal set; }

    /// <summary>The tick at which the end was seen, the same on every device.</summary>
    public int FinishedTick { get; internal set; }

    /// <summary>The state's fingerprint at <see cref="FinishedTick"/>: equal on every device and in the replay.</summary>
    public BattleStateHash FinalHash { get; internal set; }

    /// <summary>The result line from this device's side: "YOU WON", the winner's name and " WON", or "GAME OVER".</summary>
    public string ResultLine => Winner == 0 ? "GAME OVER" : (Winner == LocalSide ? "YOU" : SideNames[Winner - 1].ToUpperInvariant()) + " WON";

    /// <summary>Queues a command of the local player; it runs a few ticks later on every device alike.</summary>
    public void Send(BattleCommand command) => Outbox.Add(command);
}
