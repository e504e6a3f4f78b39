namespace Spherefront.Online.Cluster;

/// <summary>One room, the single authority on it cluster-wide; keyed by application version and room name.</summary>
[Alias("spherefront.room")]
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Makes the room with its first player; refused when a room of that name exists.</summary>
    [Alias("create")]
    Task<RoomAnswer> Create(MemberAddress member, byte[] lobby, byte[] options, int maxPlayers);

    /// <summary>Joins by name, or for matchmaking (<paramref name="matching"/>: the request, checked again here).</summary>
    [Alias("join")]
    Task<RoomAnswer> Join(MemberAddress member, byte[]? matching);

    [Alias("rejoin")]
    Task<RoomAnswer> Rejoin(MemberAddress member, string token);

    [Alias("leave")]
    Task<RoomAnswer> Leave(string connectionId, bool becomeInactive);

    /// <summary>The connection closed: its slot is kept for the slot time.</summary>
    [Alias("drop")]
    Task Drop(string connectionId);

    /// <summary>A request of a player in the room: <paramref name="request"/> is the protocol record of <paramref name="kind"/>.</summary>
    [Alias("act")]
    Task<RoomAnswer> Act(string connectionId, RoomActionKind kind, byte[] request);

    /// <summary>The user ids of the active and kept slots; empty when there is no such room. For checks and tests.</summary>
    [Alias("describe")]
    Task<string[]> Describe();
}

[GenerateSerializer, Alias("spherefront.room-action")]
public enum RoomActionKind
{
    NickName,
    PlayerProperties,
    Room,
    RemoteCall,
    LoadLevel,
}
