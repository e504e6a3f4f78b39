namespace Game;

/// <summary>Where a player of a shared battle stands.</summary>
public enum SeatStatus
{
    Playing = 0,
    /// <summary>Gone for now, the slot kept: the bot plays the side unless a teammate still plays it.</summary>
    Dropped = 1,
    /// <summary>Left the battle for good (or pressed Leave).</summary>
    Left = 2,
}
