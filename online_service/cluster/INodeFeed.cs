using Orleans.Concurrency;

namespace Spherefront.Online.Cluster;

/// <summary>A node's way in for the events of rooms whose grains live anywhere in the cluster.</summary>
[Alias("spherefront.node-feed")]
public interface INodeFeed : IGrainObserver
{
    /// <summary>
    /// Events in the room's order. One-way, so a room never waits for a node; <paramref name="sequence"/>
    /// counts the batches of one <paramref name="stream"/> (one room activation's events for this node), and
    /// the node hands them on in that order whatever order they arrive in.
    /// </summary>
    [OneWay, Alias("deliver")]
    Task Deliver(Guid stream, long sequence, NodeEvent[] events);
}
