using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;
using Orleans.Runtime;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Cluster;

/// <summary>
/// A room grain's events for one node. A request's events are staged while the room applies it and released
/// once its state is saved; released events go out in batches, the next only after the node took the last,
/// so the node sees them in the room's order.
/// </summary>
sealed class NodeOutbox
{
    static readonly IHubProtocol s_protocol = new MessagePackHubProtocol(Options.Create(new MessagePackHubProtocolOptions
    {
        SerializerOptions = ProtocolSerializer.OPTIONS,
    }));

    public static string ProtocolName => s_protocol.Name;

    readonly List<(SerializedHubMessage? Message, List<string> Connections)> m_staged = new();
    List<NodeEvent> m_released = new();
    bool m_sending;

    public NodeOutbox(INodeFeed feed, SiloAddress silo)
    {
        Feed = feed;
        Silo = silo;
    }

    public INodeFeed Feed { get; }
    public SiloAddress Silo { get; }
    /// <summary>The node did not take a batch; what it missed stays released until it is back or known dead.</summary>
    public bool Failed { get; private set; }
    public bool HasWork => m_staged.Count > 0 || m_released.Count > 0;

    /// <summary>Null <paramref name="message"/>: close the connection.</summary>
    public void Stage(SerializedHubMessage? message, string connectionId)
    {
        // A broadcast writes one message to several members in a row: they share one event.
        if (m_staged.Count > 0 && m_staged[^1].Message == message && message != null) m_staged[^1].Connections.Add(connectionId);
        else m_staged.Add((message, [connectionId]));
    }

    public void Release()
    {
        foreach (var (message, connections) in m_staged)
            m_released.Add(new NodeEvent { Message = message?.GetSerializedMessage(s_protocol).ToArray(), Connections = connections.ToArray() });
        m_staged.Clear();
        if (!m_sending && !Failed && m_released.Count > 0) _ = SendAsync();
    }

    /// <summary>After a failed batch, once the node is seen alive again.</summary>
    public void Retry()
    {
        Failed = false;
        Release();
    }

    async Task SendAsync()
    {
        m_sending = true;
        try
        {
            while (m_released.Count > 0)
            {
                var batch = m_released;
                m_released = new List<NodeEvent>();
                try
                {
                    await Feed.Deliver(batch.ToArray());
                }
                catch (Exception)
                {
                    // Kept in order ahead of anything released meanwhile; the grain's timer decides what the failure means.
                    batch.AddRange(m_released);
                    m_released = batch;
                    Failed = true;
                    return;
                }
            }
        }
        finally
        {
            m_sending = false;
        }
    }
}
