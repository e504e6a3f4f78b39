using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;
using Spherefront.Online.Server;

namespace Spherefront.Online.Cluster;

/// <summary>
/// Hands the events room grains send to this node to the connections they are for, each room's batches in the
/// order the room numbered them.
/// </summary>
sealed class NodeFeed : INodeFeed
{
    /// <summary>A batch that never came (its message lost with a connection) holds the ones after it this long at most.</summary>
    static readonly long s_gapTicks = Stopwatch.Frequency * 2;
    /// <summary>A stream not heard from for this long is forgotten (its room went or moved).</summary>
    static readonly long s_idleTicks = Stopwatch.Frequency * 3600;

    readonly RoomFront m_front;
    readonly ConcurrentDictionary<Guid, BatchOrder<NodeEvent[]>> m_streams = new();
    long m_lastSweep = Stopwatch.GetTimestamp();

    public NodeFeed(RoomFront front) => m_front = front;

    public Task Deliver(Guid stream, long sequence, NodeEvent[] events)
    {
        long now = Stopwatch.GetTimestamp();
        var order = m_streams.GetOrAdd(stream, _ => new BatchOrder<NodeEvent[]>());
        // Most batches arrive in order and go on at once; the lock is the stream's own.
        var ready = new List<NodeEvent[]>(1);
        lock (order)
        {
            order.Accept(sequence, events, now, s_gapTicks, ready);
            foreach (var batch in ready) Hand(batch);
        }
        if (now - Interlocked.Read(ref m_lastSweep) > s_idleTicks / 10) Sweep(now);
        return Task.CompletedTask;
    }

    void Sweep(long now)
    {
        Interlocked.Exchange(ref m_lastSweep, now);
        foreach (var (id, stream) in m_streams)
            if (now - stream.LastHeard > s_idleTicks) m_streams.TryRemove(id, out _);
    }

    void Hand(NodeEvent[] events)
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
    }
}
