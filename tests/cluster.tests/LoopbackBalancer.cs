/*
 * Listens on a loopback port the system picks and relays bytes both ways between each client and
 * one of the target nodes. The constructor starts the accept loop, which hands every client to its
 * own ForwardAsync without waiting for it. ForwardAsync gets a node from ConnectAsync, then runs
 * one PumpAsync per direction until either ends. The token of m_stop reaches accepting, connecting
 * and pumping, so DisposeAsync ends them through it.
 */
using System.Net;
using System.Net.Sockets;

namespace Spherefront.Online.Cluster.Tests;

/// <summary>
/// What stands in front of the nodes in a deployment, on loopback: each new TCP connection goes to the next
/// node in turn that accepts it, its bytes passed through untouched (WebSockets included).
/// </summary>
sealed class LoopbackBalancer : IAsyncDisposable
{
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly IReadOnlyList<Uri> m_targets;
    readonly CancellationTokenSource m_stop = new();
    readonly Task m_accepting;
    /// <summary>
    /// Holds a client only from the moment a node accepted it until its pumps end, so ConnectionsTo
    /// leaves out clients still being connected.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<TcpClient, Uri> m_live = new();
    int m_next;

    public LoopbackBalancer(IReadOnlyList<Uri> targets)
    {
        m_targets = targets;
        m_listener.Start();
        // Port 0 becomes a real port only once Start has bound the listener, so the URL is built
        // after it.
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/");
        m_accepting = AcceptAsync();
    }

    public Uri Url { get; }

    /// <summary>Client connections passed to <paramref name="node"/> now.</summary>
    public int ConnectionsTo(Uri node) => m_live.Values.Count(t => t == node);

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                _ = ForwardAsync(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
    }

    async Task ForwardAsync(TcpClient client)
    {
        using (client)
        {
            var (node, target) = await ConnectAsync();
            if (node == null) return;
            m_live[client] = target!;
            using (node)
            {
                using var done = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
                var up = PumpAsync(client.GetStream(), node.GetStream(), done.Token);
                var down = PumpAsync(node.GetStream(), client.GetStream(), done.Token);
                await Task.WhenAny(up, down);
                // Either side gone: both go, as a balancer drops a connection whose node died.
                done.Cancel();
            }
            m_live.TryRemove(client, out _);
        }
    }

    async Task<(TcpClient?, Uri?)> ConnectAsync()
    {
        for (int tries = 0; tries < m_targets.Count; tries++)
        {
            // Increment returns the new value, so with three targets the first connections go to
            // 1, 2, then 0. The uint cast keeps the index from going negative when the counter
            // wraps: after 2147483647 comes 2147483648 as uint, index 2.
            var target = m_targets[(int)((uint)Interlocked.Increment(ref m_next) % m_targets.Count)];
            var node = new TcpClient();
            try
            {
                await node.ConnectAsync(target.Host, target.Port, m_stop.Token);
                return (node, target);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                node.Dispose();
            }
        }
        return (null, null);
    }

    /// <summary>
    /// Ends on a zero-length read, a broken connection or cancellation, and completes normally in
    /// each case, so ForwardAsync only has to see which direction finished first.
    /// </summary>
    static async Task PumpAsync(Stream from, Stream to, CancellationToken stop)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, stop)) > 0) await to.WriteAsync(buffer.AsMemory(0, read), stop);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    public async ValueTask DisposeAsync()
    {
        m_stop.Cancel();
        m_listener.Stop();
        // The accept loop reads m_stop.Token on each turn, so the source is disposed only after
        // the loop has ended.
        await m_accepting;
        m_stop.Dispose();
    }
}
