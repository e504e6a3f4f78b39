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
    readonly Action<Task> m_onSent;
    HubConnectionContext? m_connection;
    int m_inFlight;

    public string ConnectionId { get; }
    public HubCallerContext Context { get; }
    public TokenBucket Rate { get; }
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

    public bool HasSaidHello => AppVersion != null;

    public ClientSession(HubCallerContext context, RoomServiceOptions options)
    {
        ConnectionId = context.ConnectionId;
        Context = context;
        Rate = new TokenBucket(options.RequestsPerSecond, options.RequestBurst);
        m_maxQueued = options.MaxQueuedEvents;
        m_onSent = Sent;
    }

    public void Attach(HubConnectionContext? connection) => m_connection = connection;

    public static SerializedHubMessage Message(string method, object argument) => new(new InvocationMessage(method, [argument]));

    public void Enqueue(string method, object argument) => Write(Message(method, argument));

    /// <summary>Writes a message serialised once for every receiver.</summary>
    public void Write(SerializedHubMessage message)
    {
        if (m_connection is not { } connection) return;
        if (Interlocked.Increment(ref m_inFlight) > m_maxQueued)
        {
            // A client that does not read would make the server hold its events without end.
            Context.Abort();
            return;
        }
        var send = connection.WriteAsync(message);
        if (send.IsCompletedSuccessfully) Interlocked.Decrement(ref m_inFlight);
        else send.AsTask().ContinueWith(m_onSent, TaskContinuationOptions.ExecuteSynchronously);
    }

    void Sent(Task send)
    {
        Interlocked.Decrement(ref m_inFlight);
        // A send fails only when the connection is going; its close is handled where it is noticed.
        _ = send.Exception;
    }

    public void Abort() => Context.Abort();

    public void Close() => m_connection = null;
}
