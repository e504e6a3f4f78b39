using System.Diagnostics;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Online;

/// <summary>Room clients, a room per group; each call goes to everybody in the caller's room.</summary>
sealed class RoomSide : IAsyncDisposable
{
    readonly BenchPeer[] m_peers;

    public LatencyRecorder Latency { get; }
    public double ManagedBytesPerClient { get; private init; }

    RoomSide(BenchPeer[] peers, LatencyRecorder latency)
    {
        m_peers = peers;
        Latency = latency;
    }

    public static Task<RoomSide> StartAsync(Uri url, int clients, int roomCount) => StartAsync(_ => url, clients, roomCount, "bench");

    /// <param name="urlOf">The address client i connects to: a node of a cluster, for example.</param>
    /// <param name="tag">Starts the rooms' names, so set-ups on one service keep their rooms apart.</param>
    public static async Task<RoomSide> StartAsync(Func<int, Uri> urlOf, int clients, int roomCount, string tag)
    {
        var latency = new LatencyRecorder(clients);
        OnlineLoadRunner.Collect();
        long before = GC.GetTotalMemory(true);
        var peers = Enumerable.Range(0, clients).Select(i => new BenchPeer(i, urlOf(i), latency)).ToArray();
        foreach (var p in peers) p.Client.Connect();
        await Task.WhenAll(peers.Select(p => p.Connected.Task));
        int perRoom = clients / roomCount;
        await Task.WhenAll(Enumerable.Range(0, roomCount).Select(async r =>
        {
            string name = $"{tag}-{clients}-{r}";
            var members = peers.Skip(r * perRoom).Take(perRoom).ToArray();
            members[0].Client.CreateRoom(new CreateRoomRequest { RoomName = name, Options = new RoomOptions { MaxPlayers = perRoom } });
            await members[0].Joined.Task;
            foreach (var m in members.Skip(1)) m.Client.JoinRoom(name);
            await Task.WhenAll(members.Select(m => m.Joined.Task));
        }));
        OnlineLoadRunner.Collect();
        long after = GC.GetTotalMemory(true);
        return new RoomSide(peers, latency) { ManagedBytesPerClient = (after - before) / (double)clients };
    }

    public long Received() => m_peers.Sum(p => Interlocked.Read(ref p.Received));

    /// <summary>Forgets receipts of the paced turns, which would let a closed loop run ahead of its messages.</summary>
    public void Reset()
    {
        foreach (var peer in m_peers) while (peer.OwnEchoes.Wait(0)) { }
    }

    public Task SendAsync(int client, long stamp)
    {
        // Nothing of the call is awaited, so a paced sender goes straight on to its next tick.
        m_peers[client].Client.Call("Ping", CallTarget.All, stamp);
        return Task.CompletedTask;
    }

    public async Task RoundAsync(int client, CancellationToken stop)
    {
        var peer = m_peers[client];
        for (int k = 0; k < OnlineLoadRunner.BURST; k++) peer.Client.Call("Ping", CallTarget.All, Stopwatch.GetTimestamp());
        // Takes one permit per own call; calls from others in the room release none.
        for (int k = 0; k < OnlineLoadRunner.BURST; k++) await peer.OwnEchoes.WaitAsync(stop);
    }

    public async ValueTask DisposeAsync() => await Task.WhenAll(m_peers.Select(p => p.Client.DisposeAsync().AsTask()));
}
