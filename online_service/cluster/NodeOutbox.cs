using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;
using Orleans.Runtime;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Cluster;

/// <summary>
/// A room grain's events for one node. A request's events are staged while the room applies it and released
/// once its state is saved, as one numbered batch; the node puts the batches back in order.
/// </summary>
sealed class NodeOutbox
{
    static readonly IHubProtocol s_protocol = new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions
    {
        SerializerOptions = ProtocolSerializer.OPTIONS,
    }));

    public static string ProtocolName => s_protocol.Name;

    readonly List<(SerializedHubMessage? Message, List<string> Connections)> m_staged = new();
    readonly Guid m_stream = Guid.NewGuid();
    long m_sequence;

    public NodeOutbox(INodeFeed feed, SiloAddress silo)
    {
        Feed = feed;
        Silo = silo;
    }

    public INodeFeed Feed { get; }
    public SiloAddress Silo { get; }
    public bool HasWork => m_staged.Count > 0;

    /// <summary>Null <paramref name="message"/>: close the connection.</summary>
    public void Stage(SerializedHubMessage? message, string connectionId)
    {
        // A broadcast writes one message to several members in a row: they share one event.
        if (m_staged.Count > 0 && m_staged[^1].Message == message && message != null) m_staged[^1].Connections.Add(connectionId);
        else m_staged.Add((message, [connectionId]));
    }

    public void Release()
    {
        if (m_staged.Count == 0) return;
        var batch = new NodeEvent[m_staged.Count];
        for (int i = 0; i < batch.Length; i++)
        {
            var (message, connections) = m_staged[i];
            batch[i] = new NodeEvent { Message = message?.GetSerializedMessage(s_protocol).ToArray(), Connections = connections.ToArray() };
        }
        m_staged.Clear();
        // A node that died takes its batches with it; its players are dropped once membership says so.
        Feed.Deliver(m_stream, m_sequence++, batch).Ignore();
    }
}
