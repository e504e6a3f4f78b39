using Orleans.Concurrency;

namespace Spherefront.Online.Cluster;

/// <summary>
/// A lobby of one application version: the single authority on which rooms it lists. Joins of one lobby
/// run one at a time here, whichever node they came through.
/// </summary>
[Alias("spherefront.lobby")]
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary><paramref name="request"/>: the join-random request as the client sent it, its shape checked.</summary>
    [Alias("join-random")]
    Task<RoomAnswer> JoinRandom(MemberAddress member, byte[] request);

    /// <summary><paramref name="request"/>: the create request as the client sent it, its shape checked.</summary>
    [Alias("create")]
    Task<RoomAnswer> Create(MemberAddress member, byte[] request);

    /// <summary>A room reports its listing after a change (or its removal).</summary>
    [OneWay, Alias("listed")]
    Task Listed(byte[] listing);

    /// <summary>The names of the rooms listed, oldest first.</summary>
    [Alias("rooms")]
    Task<string[]> Rooms();
}
