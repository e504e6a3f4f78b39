using System.Net;

namespace Spherefront.Online.Cluster;

/// <summary>How a node finds its cluster and how the other nodes reach it.</summary>
public sealed class ClusterNodeOptions
{
    /// <summary>The Redis server that holds the cluster's membership and the rooms' saved state, as host:port.</summary>
    public required string Redis { get; init; }
    /// <summary>The port the other nodes reach this one on.</summary>
    public int SiloPort { get; init; } = 11111;
    /// <summary>The address this node tells the others to use; it must reach this machine from theirs.</summary>
    public IPAddress AdvertisedAddress { get; init; } = IPAddress.Loopback;
    /// <summary>Nodes with the same cluster id over the same Redis form one cluster.</summary>
    public string ClusterId { get; init; } = "spherefront";
}
