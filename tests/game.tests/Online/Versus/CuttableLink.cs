using System.Net;
using System.Net.Sockets;

namespace Spherefront.Game.Tests.Online.Versus;

/// <summary>
/// A loopback TCP relay between one player and the room service, whose connections a test can cut as a broken
/// network would (both sockets closed at once) and keep cut for a while: new connections are then refused.
/// </summary>
internal sealed class CuttableLink : IDisposable
{
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly IPEndPoint m_target;
    readonly List<(TcpClient Player, TcpClient Service)> m_pairs = new();
    readonly CancellationTokenSource m_stop = new();
    volatile bool m_refusing;

    public CuttableLink(Uri service)
    {
        m_target = new IPEndPoint(IPAddress.Loopback, service.Port);
        m_listener.Start();
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/");
        _ = AcceptLoop();
    }

    /// <summary>Where the player connects instead of the service.</summary>
    public Uri Url { get; }

    /// <summary>Connections cut so far.</summary>
    public int Cuts { get; private set; }

    /// <summary>Closes every open connection; with <paramref name="refuseNew"/> new ones are closed at once too, until <see cref="Mend"/>.</summary>
    public void Cut(bool refuseNew = false)
    {
        m_refusing = refuseNew;
        lock (m_pairs)
        {
            foreach (var (player, service) in m_pairs)
            {
                player.Client.Close(0);
                service.Client.Close(0);
                Cuts++;
            }
            m_pairs.Clear();
        }
    }

    public void Mend() => m_refusing = false;

    async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient player;
            try
            {
                player = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            if (m_refusing)
            {
                player.Client.Close(0);
                continue;
            }
            var service = new TcpClient();
            try
            {
                await service.ConnectAsync(m_target, m_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                player.Dispose();
                service.Dispose();
                continue;
            }
            lock (m_pairs)
            {
                m_pairs.Add((player, service));
            }
            _ = Pump(player, service);
            _ = Pump(service, player);
        }
    }

    static async Task Pump(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var sink = to.GetStream();
            int n;
            while ((n = await source.ReadAsync(buffer)) > 0)
            {
                await sink.WriteAsync(buffer.AsMemory(0, n));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
        }
        // One side is gone: the other learns of it as it would of a closed network path.
        from.Client.Close(0);
        to.Client.Close(0);
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        Cut();
    }
}
