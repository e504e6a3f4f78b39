using Microsoft.AspNetCore.SignalR;
using Spherefront.Online.Server;

namespace Spherefront.Online.Cluster;

/// <summary>Hands the events room grains send to this node to the connections they are for.</summary>
sealed class NodeFeed : INodeFeed
{
    readonly RoomFront m_front;

    public NodeFeed(RoomFront front) => m_front = front;

    public Task Deliver(NodeEvent[] events)
    {
        foreach (var e in events)
        {
            if (e.Message == null)
            {
                foreach (var connection in e.Connections) m_front.Session(connection)?.Abort();
                continue;
            }
            var message = new SerializedHubMessage([new SerializedMessage(NodeOutbox.ProtocolName, e.Message)]);
            foreach (var connection in e.Connections) m_front.Session(connection)?.Write(message);
        }
        return Task.CompletedTask;
    }
}
