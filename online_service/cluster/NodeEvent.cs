namespace Spherefront.Online.Cluster;

/// <summary>One room event for some of a node's connections, serialised once for all of them.</summary>
[GenerateSerializer, Immutable, Alias("spherefront.node-event")]
public sealed class NodeEvent
{
    /// <summary>The hub message as its MessagePack frame; null: close these connections (a newer one took their slot).</summary>
    [Id(0)] public byte[]? Message { get; init; }
    [Id(1)] public string[] Connections { get; init; } = [];
}
