namespace Spherefront.Online.Cluster;

/// <summary>A room grain's saved state: the room, and where its active players' connections are.</summary>
[GenerateSerializer, Alias("spherefront.room-state")]
public sealed class RoomGrainState
{
    /// <summary>MessagePack of the room's record; null while there is no such room.</summary>
    [Id(0)] public byte[]? Room { get; set; }
    /// <summary>By actor number.</summary>
    [Id(1)] public Dictionary<int, MemberAddress> Members { get; set; } = new();
}

/// <summary>A lobby grain's saved state: its listing.</summary>
[GenerateSerializer, Alias("spherefront.lobby-state")]
public sealed class LobbyGrainState
{
    /// <summary>MessagePack of the listed rooms, oldest first.</summary>
    [Id(0)] public byte[]? Rooms { get; set; }
}
