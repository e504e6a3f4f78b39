using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Spherefront.Online.Server;

/// <summary>
/// One connection. Every event for it is handed to SignalR at once, by the thread that made it while holding
/// the room's lock, so the order of the hand-overs is the room's order. SignalR keeps that order on the wire:
/// a connection's writes take one lock, and writers that find it taken queue behind it first come, first
/// served (the join-order test checks this).
/// </summary>
sealed class ClientSession : IRoomMember
{
    readonly int m_maxQueued;
    readonly long m_maxQueuedBytes;
    HubConnectionContext? m_connection;
    int m_inFlight;
    long m_bytesInFlight;
    volatile string? m_closeReason;

    public string ConnectionId { get; }
    public HubCallerContext Context { get; }
    public TokenBucket Rate { get; }
    /// <summary>Refusals and bad frames of this connection share one log line per interval.</summary>
    public LogThrottle Refusals { get; }
    public long OpenedAt { get; }
    public string? AppVersion { get; set; }
    public string UserId { get; set; } = "";
    public string NickName { get; set; } = "";
    volatile PlayerSlot? m_slot;

    /// <summary>Set and cleared under the room's lobby lock; read elsewhere only to find the room to lock.</summary>
    public PlayerSlot? Slot
    {
        get => m_slot;
        set => m_slot = value;
    }

    /// <summary>Rooms this connection made that count against its quota.</summary>
    public RoomQuota CreatedRooms { get; } = new();
    /// <summary>Set once the connection went past the rate: everything it still sends is dropped unread.</summary>
    public volatile bool Flooding;
    /// <summary>Frames dropped after the flood was noticed.</summary>
    public int DroppedFrames;

    public bool HasSaidHello => AppVersion != null;
    /// <summary>Why the server cut the connection, when it did.</summary>
    public string? CloseReason => m_closeReason;

    public ClientSession(HubCallerContext context, RoomServiceOptions options)
    {
        ConnectionId = context.ConnectionId;
        Context = context;
        Rate = new TokenBucket(options.RequestsPerSecond, options.RequestBurst, options.Time);
        Refusals = new LogThrottle(options.LogInterval, options.Time);
        m_maxQueued = options.MaxQueuedEvents;
        m_maxQueuedBytes = options.MaxQueuedBytes;
        OpenedAt = options.NowMs;
    }

    public void Attach(HubConnectionContext? connection) => m_connection = connection;

    public static SerializedHubMessage Message(string method, object argument) => new(new InvocationMessage(method, [argument]));

    public void Enqueue(string method, object argument) => Write(Message(method, argument));

    public void Abort() => Abort("a newer connection took its slot with the rejoin token");

    /// <summary>Cuts the connection, keeping the first reason for the log.</summary>
    public void Abort(string reason)
    {
        Interlocked.CompareExchange(ref m_closeReason, reason, null);
        Context.Abort();
    }

    /// <summary>Writes a message serialised once for every receiver.</summary>
    public void Write(SerializedHubMessage message)
    {
        if (m_connection is not { } connection) return;
        // Serialised once per protocol and kept in the message, so sizing it costs nothing for the next receiver.
        long size = message.GetSerializedMessage(connection.Protocol).Length;
        int count = Interlocked.Increment(ref m_inFlight);
        long bytes = Interlocked.Add(ref m_bytesInFlight, size);
        if (count > m_maxQueued || bytes > m_maxQueuedBytes)
        {
            // A client that does not read would make the server hold its events without end.
            Interlocked.Decrement(ref m_inFlight);
            Interlocked.Add(ref m_bytesInFlight, -size);
            Abort($"it stopped reading ({count} events, {bytes} bytes waiting)");
            return;
        }
        var send = connection.WriteAsync(message);
        if (send.IsCompletedSuccessfully) Sent(size);
        // A send fails only when the connection is going; its close is handled where it is noticed.
        else send.AsTask().ContinueWith(t => { Sent(size); _ = t.Exception; }, TaskContinuationOptions.ExecuteSynchronously);
    }

    void Sent(long size)
    {
        Interlocked.Decrement(ref m_inFlight);
        Interlocked.Add(ref m_bytesInFlight, -size);
    }

    public void Close() => m_connection = null;
}
