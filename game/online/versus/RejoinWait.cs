namespace Game;

/// <summary>What a device that comes back to its battle is waiting for.</summary>
public enum RejoinWait
{
    None = 0,
    /// <summary>Asked for the battle so far; another player sends it.</summary>
    Snapshot = 1,
    /// <summary>Every other player of the battle is away too, their slots kept: it waits for one to come back.</summary>
    PlayersAway = 2,
    /// <summary>Asked for a long while and nobody answers, though others are in the room.</summary>
    NoAnswer = 3,
}
