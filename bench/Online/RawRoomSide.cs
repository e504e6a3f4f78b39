/*
 * Puts RoomSide's load on the room service but speaks its hub protocol directly over SignalR
 * connections. StartAsync registers the handlers, connects and greets each client, then fills the
 * rooms. The joined event supplies a client's actor number, by which its call handler later
 * recognizes the client's own messages. RoundAsync sends a burst and waits for the permits that
 * handler releases.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Online;

/// <summary>
/// The room service through bare SignalR connections instead of the room client: splits the room service's cost
/// between the server and the client library.
/// </summary>
sealed class RawRoomSide : IAsyncDisposable
{
    readonly HubConnection[] m_peers;
    readonly SemaphoreSlim[] m_pending;
    long m_received;

    public LatencyRecorder Latency { get; }

    RawRoomSide(HubConnection[] peers, SemaphoreSlim[] pending, LatencyRecorder latency)
    {
        m_peers = peers;
        m_pending = pending;
        Latency = latency;
    }

    public static async Task<RawRoomSide> StartAsync(Uri url, int clients, int roomCount)
    {
        var latency = new LatencyRecorder(clients);
        var peers = new HubConnection[clients];
        var actors = new int[clients];
        var pending = new SemaphoreSlim[clients];
        var joined = new TaskCompletionSource[clients];
        RawRoomSide? side = null;
        for (int i = 0; i < clients; i++)
        {
            // A copy for each pass, as the handlers would otherwise share the loop variable and
            // see its final value.
            int index = i;
            pending[i] = new SemaphoreSlim(0);
            joined[i] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            peers[i] = new HubConnectionBuilder()
                .WithUrl(new Uri(url, RoomHubMethods.HUB_PATH), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
                .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
                .Build();
            peers[i].On<RoomSnapshot>(RoomClientEvents.JOINED, s =>
            {
                // Stored before the task completes, so whoever awaits the join can rely on the
                // number being there.
                actors[index] = s.LocalActorNumber;
                joined[index].TrySetResult();
            });
            peers[i].On<RemoteCallMessage>(RoomClientEvents.REMOTE_CALL, m =>
            {
                latency.Add(index, m.Args[0].AsLong());
                // Handlers are built before side exists, but it is assigned before any connection
                // starts, so it is set when a call arrives.
                Interlocked.Increment(ref side!.m_received);
                if (m.SenderActor == actors[index]) pending[index].Release();
            });
        }
        side = new RawRoomSide(peers, pending, latency);
        await Task.WhenAll(peers.Select(async p =>
        {
            await p.StartAsync();
            await p.InvokeAsync<HelloReply>(RoomHubMethods.HELLO, new HelloRequest { AppVersion = "bench-raw", NickName = "raw" });
        }));
        // Clients should divide evenly, since a remainder would join no room. With 60 in 10 rooms,
        // room 2 takes clients 12 to 17.
        int perRoom = clients / roomCount;
        await Task.WhenAll(Enumerable.Range(0, roomCount).Select(async r =>
        {
            // The prefix and the client count keep these names apart from RoomSide's and from
            // those of the other run size.
            string name = $"raw-{clients}-{r}";
            int first = r * perRoom;
            await peers[first].InvokeAsync<Reply>(RoomHubMethods.CREATE_ROOM, new CreateRoomRequest { RoomName = name, Options = new RoomOptions { MaxPlayers = perRoom } });
            // The room has to exist before the others join it by name.
            await joined[first].Task;
            await Task.WhenAll(Enumerable.Range(first + 1, perRoom - 1).Select(i =>
                peers[i].InvokeAsync<Reply>(RoomHubMethods.JOIN_ROOM, new JoinRoomRequest { RoomName = name })));
            // Waits for the joined events as well as the replies, because the actor numbers come
            // with the events.
            await Task.WhenAll(Enumerable.Range(first, perRoom).Select(i => joined[i].Task));
        }));
        return side;
    }

    public long Received() => Interlocked.Read(ref m_received);

    public void Reset()
    {
        // Wait(0) takes a permit without blocking and returns false when none is left, which ends
        // the loop.
        foreach (var pending in m_pending) while (pending.Wait(0)) { }
    }

    /// <summary>
    /// The target includes the caller; without its own copy coming back, RoundAsync would wait
    /// until cancelled.
    /// </summary>
    public Task SendAsync(int client, long stamp) =>
        m_peers[client].SendAsync(RoomHubMethods.REMOTE_CALL, new RemoteCallMessage { Method = "Ping", Target = CallTarget.All, Args = [stamp] });

    public async Task RoundAsync(int client, CancellationToken stop)
    {
        for (int k = 0; k < OnlineLoadRunner.BURST; k++) await SendAsync(client, Stopwatch.GetTimestamp());
        for (int k = 0; k < OnlineLoadRunner.BURST; k++) await m_pending[client].WaitAsync(stop);
    }

    public async ValueTask DisposeAsync() => await Task.WhenAll(m_peers.Select(p => p.DisposeAsync().AsTask()));
}
