using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Online;

/// <summary>The reference clients of the bare hub: each gets its own messages back, or (with groups) its group's.</summary>
sealed class EchoSide : IAsyncDisposable
{
    readonly HubConnection[] m_peers;
    readonly SemaphoreSlim[] m_pending;
    readonly int m_groupSize;
    long m_received;

    public LatencyRecorder Latency { get; }

    EchoSide(HubConnection[] peers, SemaphoreSlim[] pending, LatencyRecorder latency, int groupSize)
    {
        m_groupSize = groupSize;
        m_peers = peers;
        m_pending = pending;
        Latency = latency;
    }

    /// <param name="groupSize">0: plain echo; otherwise each message goes to the sender's group of this size.</param>
    public static async Task<EchoSide> StartAsync(Uri url, int clients, int groupSize = 0)
    {
        var latency = new LatencyRecorder(clients);
        var peers = new HubConnection[clients];
        var pending = new SemaphoreSlim[clients];
        EchoSide? side = null;
        for (int i = 0; i < clients; i++)
        {
            int index = i;
            pending[i] = new SemaphoreSlim(0);
            peers[i] = new HubConnectionBuilder()
                .WithUrl(new Uri(url, "/echo"), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
                .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
                .Build();
            peers[i].On<int, long>("Echo", (sender, stamp) =>
            {
                latency.Add(index, stamp);
                Interlocked.Increment(ref side!.m_received);
                if (sender == index) pending[index].Release();
            });
        }
        side = new EchoSide(peers, pending, latency, groupSize);
        await Task.WhenAll(peers.Select(p => p.StartAsync()));
        if (groupSize > 0) await Task.WhenAll(peers.Select((p, i) => p.InvokeAsync("JoinGroup", side.Group(i))));
        return side;
    }

    public long Received() => Interlocked.Read(ref m_received);

    /// <summary>Forgets receipts of the paced turns, which would let a closed loop run ahead of its messages.</summary>
    public void Reset()
    {
        foreach (var pending in m_pending) while (pending.Wait(0)) { }
    }

    string Group(int client) => "g" + client / m_groupSize;

    public Task SendAsync(int client, long stamp) => m_groupSize == 0
        ? m_peers[client].SendAsync("Echo", client, stamp)
        : m_peers[client].SendAsync("Broadcast", Group(client), client, stamp);

    /// <summary>A burst in flight, the next one when all of it is back.</summary>
    public async Task RoundAsync(int client, CancellationToken stop)
    {
        for (int k = 0; k < OnlineLoadRunner.BURST; k++) await SendAsync(client, Stopwatch.GetTimestamp());
        for (int k = 0; k < OnlineLoadRunner.BURST; k++) await m_pending[client].WaitAsync(stop);
    }

    public async ValueTask DisposeAsync() => await Task.WhenAll(m_peers.Select(p => p.DisposeAsync().AsTask()));
}
