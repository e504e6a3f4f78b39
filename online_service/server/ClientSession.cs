using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;

namespace Spherefront.Online.Server;

/// <summary>
/// One connection. Everything the server sends it goes through one queue drained by one task, so the join
/// snapshot and the room's events reach it in the order the room produced them.
/// </summary>
sealed class ClientSession
{
    readonly Channel<(string Method, object Argument)> m_outbox;
    readonly int m_maxQueued;
    int m_queued;

    public string ConnectionId { get; }
    public HubCallerContext Context { get; }
    public TokenBucket Rate { get; }
    public string? AppVersion { get; set; }
    public string UserId { get; set; } = "";
    public string NickName { get; set; } = "";
    /// <summary>Set and cleared under the room's lobby lock; read elsewhere only to find the room to lock.</summary>
    public volatile PlayerSlot? Slot;

    public bool HasSaidHello => AppVersion != null;

    public ClientSession(HubCallerContext context, RoomServiceOptions options)
    {
        ConnectionId = context.ConnectionId;
        Context = context;
        Rate = new TokenBucket(options.RequestsPerSecond, options.RequestBurst);
        m_maxQueued = options.MaxQueuedEvents;
        m_outbox = Channel.CreateUnbounded<(string, object)>(new UnboundedChannelOptions { SingleReader = true });
    }

    public void Enqueue(string method, object argument)
    {
        if (Interlocked.Increment(ref m_queued) > m_maxQueued)
        {
            // A client that does not read would make the server hold its events without end.
            Context.Abort();
            return;
        }
        m_outbox.Writer.TryWrite((method, argument));
    }

    public async Task PumpAsync(ISingleClientProxy proxy)
    {
        var reader = m_outbox.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var item))
                {
                    Interlocked.Decrement(ref m_queued);
                    await proxy.SendAsync(item.Method, item.Argument).ConfigureAwait(false);
                }
            }
        }
        catch (Exception) when (Context.ConnectionAborted.IsCancellationRequested)
        {
            // The connection went while sending; what was left for it has nowhere to go.
        }
    }

    public void Close() => m_outbox.Writer.TryComplete();
}
