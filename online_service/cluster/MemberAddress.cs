using Orleans.Runtime;

namespace Spherefront.Online.Cluster;

/// <summary>Where one player's connection is: the node that holds it, and the connection's id there.</summary>
[GenerateSerializer, Immutable, Alias("spherefront.member-address")]
public sealed class MemberAddress
{
    [Id(0)] public INodeFeed Node { get; init; } = null!;
    [Id(1)] public SiloAddress Silo { get; init; } = null!;
    [Id(2)] public string ConnectionId { get; init; } = "";
    [Id(3)] public string UserId { get; init; } = "";
    [Id(4)] public string NickName { get; init; } = "";
}
