namespace Spherefront.Online.Cluster;

/// <summary>A node's way in for the events of rooms whose grains live anywhere in the cluster.</summary>
[Alias("spherefront.node-feed")]
public interface INodeFeed : IGrainObserver
{
    /// <summary>Events in the room's order; a room sends its next batch to a node only once this one is in.</summary>
    [Alias("deliver")]
    Task Deliver(NodeEvent[] events);
}
