using System.Net;
using System.Net.Sockets;

namespace Spherefront.Bench.Versus;

/// <summary>
/// One player's way to the room service on loopback: a TCP relay that passes every byte through untouched and
/// counts them each way, so the figures are what the socket carries (HTTP upgrade, WebSocket frames, SignalR's
/// framing and pings), not what the game thinks it sends. TCP/IP headers are not seen from here.
/// </summary>
sealed class CountingRelay : IAsyncDisposable
{
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly Uri m_target;
    readonly CancellationTokenSource m_stop = new();
    readonly Task m_accepting;
    long m_up;
    long m_down;
    long m_upReads;
    long m_downReads;

    public CountingRelay(Uri target)
    {
        m_target = target;
        m_listener.Start();
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/");
        m_accepting = AcceptAsync();
    }

    public Uri Url { get; }

    /// <summary>Bytes the player sent towards the service, and received from it, so far; and the socket reads each took.</summary>
    public (long Up, long Down, long UpReads, long DownReads) Counts =>
        (Interlocked.Read(ref m_up), Interlocked.Read(ref m_down), Interlocked.Read(ref m_upReads), Interlocked.Read(ref m_downReads));

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var player = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                _ = RelayAsync(player);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
    }

    async Task RelayAsync(TcpClient player)
    {
        using (player)
        using (var service = new TcpClient())
        {
            try
            {
                await service.ConnectAsync(m_target.Host, m_target.Port, m_stop.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                return;
            }
            // Small messages matter here: Nagle's wait would show as a slower lockstep than the game has.
            player.NoDelay = true;
            service.NoDelay = true;
            using var done = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
            var up = CopyAsync(player.GetStream(), service.GetStream(), upward: true, done.Token);
            var down = CopyAsync(service.GetStream(), player.GetStream(), upward: false, done.Token);
            await Task.WhenAny(up, down);
            done.Cancel();
        }
    }

    async Task CopyAsync(Stream from, Stream to, bool upward, CancellationToken stop)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int read = await from.ReadAsync(buffer, stop);
                if (read == 0) return;
                Interlocked.Add(ref upward ? ref m_up : ref m_down, read);
                Interlocked.Increment(ref upward ? ref m_upReads : ref m_downReads);
                await to.WriteAsync(buffer.AsMemory(0, read), stop);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    public async ValueTask DisposeAsync()
    {
        m_stop.Cancel();
        m_listener.Stop();
        await m_accepting;
        m_stop.Dispose();
    }
}
