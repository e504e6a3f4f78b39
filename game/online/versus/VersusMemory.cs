namespace Game;

/// <summary>
/// Which versus battle this device has started, kept across the battle scene's reloads: when the room
/// reloads the battle after a reconnect, the device knows it is coming back, not starting.
/// </summary>
public sealed class VersusMemory
{
    public string? RoomName { get; set; }
    public int Seed { get; set; }

    /// <summary>The latest session of that battle: a new scene's session takes its turns over and ends it.</summary>
    public VersusSession? Session { get; set; }

    public bool IsBattleOf(string roomName, int seed) => RoomName == roomName && Seed == seed;
}
