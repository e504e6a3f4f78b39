namespace Game;

/// <summary>Where two clients' battles first differed.</summary>
public sealed record StateMismatch(int Tick, int Actor, BattleStateHash Own, BattleStateHash Theirs)
{
    public override string ToString() => $"tick {Tick}: this client {Own}, actor {Actor} {Theirs}";
}
