namespace Game;

/// <summary>One player of a shared battle, as the turn schedule sees it.</summary>
public sealed class VersusSeat
{
    internal VersusSeat(int actor, int side, string name)
    {
        Actor = actor;
        Side = side;
        Name = name;
    }

    public int Actor { get; }
    public int Side { get; }
    public string Name { get; }
    public SeatStatus Status { get; internal set; }
    /// <summary>The next turn this player's message is expected for; everything before it is in.</summary>
    public int NextTurn { get; internal set; }
    /// <summary>The first turn not waited for: this player's turns from here on are ignored.</summary>
    public int AwaitUntil { get; internal set; } = int.MaxValue;

    /// <summary>Commands of this player's turns that have not run yet; empty turns are not kept.</summary>
    internal SortedDictionary<int, List<BattleCommand>> Pending { get; } = new();

    public bool IsAwaited(int turn) => Status == SeatStatus.Playing && turn < AwaitUntil;

    public override string ToString() => $"{Name} (actor {Actor}, side {Side}, {Status})";
}
