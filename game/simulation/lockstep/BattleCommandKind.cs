namespace Game.Simulation;

/// <summary>What a command does. Only the first two come from players; the others the lockstep derives from the room.</summary>
public enum BattleCommandKind : byte
{
    PlaceFactory = 0,
    /// <summary>The side gives up: the other side wins.</summary>
    Leave = 1,
    /// <summary>The side's player dropped: the bot plays it until the player takes it back.</summary>
    BotTakesSide = 2,
    /// <summary>The side's player is back: the bot stops.</summary>
    PlayerTakesSide = 3,
}
