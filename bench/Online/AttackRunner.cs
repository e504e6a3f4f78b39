using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Online;

/// <summary>
/// Calm players' latency while hostile clients attack the standalone server (a process of its own): 60 players in
/// 10 rooms each send a room call every 50 ms, and every receipt is timed, first with no attack and then during
/// each attack in turn. Attackers come from other loopback addresses (127.0.0.2 and up), as they would from other
/// machines. Every attack is bounded in count and lasts one phase.
/// Run: <c>dotnet run -c Release --project bench -- capacity --attacks [--server DLL] [--server-args "..."]</c>.
/// </summary>
static class AttackRunner
{
    const int CALM = 60, ROOMS = 10;
    static readonly TimeSpan s_phase = TimeSpan.FromSeconds(6);
    static LatencyRecorder s_latency = new(CALM);

    public static async Task RunAsync(string dll, string serverArgs, Dictionary<string, string> environment)
    {
        await using var server = await ServerChild.StartAsync(dll, serverArgs, 20_000, environment);
        var calm = new HubConnection[CALM];
        for (int i = 0; i < CALM; i++)
        {
            int index = i;
            calm[i] = await ConnectAsync(server.Url, IPAddress.Loopback);
            calm[i].On<RemoteCallMessage>(RoomClientEvents.REMOTE_CALL, m =>
            {
                if (m.Method == "Calm") s_latency.Add(index, m.Args[0].AsLong());
            });
            var reply = await calm[i].InvokeAsync<Reply>(i < ROOMS ? RoomHubMethods.CREATE_ROOM : RoomHubMethods.JOIN_ROOM, i < ROOMS
                ? new CreateRoomRequest { Lobby = Lobby, RoomName = "calm" + i, Options = new RoomOptions { MaxPlayers = 8 } }
                : new JoinRoomRequest { RoomName = "calm" + (i % ROOMS) });
            if (!reply.IsOk) throw new InvalidOperationException("calm player refused: " + reply);
        }
        Console.WriteLine($"## calm players' room calls while under attack ({CALM} players in {ROOMS} rooms, a call every 50 ms each)");
        var phases = new (string Name, Func<Uri, CancellationToken, Task> Attack)[]
        {
            ("no attack", (_, _) => Task.CompletedTask),
            ("3,000 plain TCP connects held from one address", ConnectFloodAsync),
            ("20 connections making hidden rooms as fast as answered", RoomFloodAsync),
            ("10 connections sending frames that name no method", FrameFloodAsync),
            ("3 members that never read, 48 KB calls into their rooms", SlowReadersAsync),
            ("30 connections filling rooms with buffered 48 KB calls", StateFloodAsync),
        };
        double baseline = 0;
        foreach (var (name, attack) in phases)
        {
            s_latency = new LatencyRecorder(CALM);
            using var stop = new CancellationTokenSource(s_phase + TimeSpan.FromSeconds(1));
            var attacking = Task.Run(() => attack(server.Url, stop.Token));
            var sending = SendCalmAsync(calm, stop.Token);
            await Task.Delay(500);
            s_latency.Recording = true;
            await Task.Delay(s_phase - TimeSpan.FromMilliseconds(500));
            s_latency.Recording = false;
            long rss = server.ResidentBytes();
            await stop.CancelAsync();
            try { await attacking.WaitAsync(TimeSpan.FromSeconds(20)); }
            catch (Exception e) when (e is not TimeoutException) { }
            await sending;
            var (count, p50, p99) = s_latency.Summary();
            if (baseline == 0) baseline = p99;
            bool alive = server.ResidentBytes() > 0;
            Console.WriteLine($"{name}: calm p50 {p50:0.00} ms, p99 {p99:0.00} ms ({p99 / baseline:0.00}x no attack; {count} receipts); " +
                              $"server {rss / 1048576.0:0} MB{(alive ? "" : ", DEAD")}");
            await Task.Delay(2000);
        }
        await Task.WhenAll(calm.Select(c => c.DisposeAsync().AsTask()));
    }

    static LobbyRef Lobby => new("calm", LobbyKind.SqlFilter);

    static async Task SendCalmAsync(HubConnection[] calm, CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(50));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
                foreach (var c in calm)
                    _ = c.SendAsync(RoomHubMethods.REMOTE_CALL, new RemoteCallMessage { Method = "Calm", Target = CallTarget.All, Args = [Stopwatch.GetTimestamp()] }, stop);
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>A SignalR connection from a chosen loopback address, past its hello.</summary>
    static async Task<HubConnection> ConnectAsync(Uri url, IPAddress from, bool hello = true)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(url, RoomHubMethods.HUB_PATH), HttpTransportType.WebSockets, o =>
            {
                o.SkipNegotiation = true;
                o.WebSocketFactory = async (context, cancel) =>
                {
                    var ws = new ClientWebSocket();
                    await ws.ConnectAsync(context.Uri, new HttpMessageInvoker(handler), cancel);
                    return ws;
                };
            })
            .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
            .Build();
        await connection.StartAsync();
        if (hello) await connection.InvokeAsync<HelloReply>(RoomHubMethods.HELLO, new HelloRequest { AppVersion = "1.0", NickName = "x" });
        return connection;
    }

    static async Task<List<HubConnection>> AttackersAsync(Uri url, int count, int address)
    {
        var from = new IPAddress([127, 0, 0, (byte)address]);
        var list = new List<HubConnection>();
        for (int i = 0; i < count; i++)
        {
            try { list.Add(await ConnectAsync(url, from)); }
            catch (Exception) { break; }
        }
        return list;
    }

    static async Task CloseAllAsync(IEnumerable<HubConnection> connections)
    {
        foreach (var c in connections)
        {
            try { await c.DisposeAsync(); }
            catch (Exception) { }
        }
    }

    static async Task ConnectFloodAsync(Uri url, CancellationToken stop)
    {
        var sockets = new List<Socket>();
        try
        {
            for (int i = 0; i < 3000 && !stop.IsCancellationRequested; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(new IPAddress([127, 0, 0, 2]), 0));
                try { await socket.ConnectAsync(url.Host, url.Port, stop); }
                catch (Exception) { socket.Dispose(); continue; }
                sockets.Add(socket);
            }
            await Task.Delay(Timeout.Infinite, stop);
        }
        catch (OperationCanceledException) { }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    static async Task RoomFloodAsync(Uri url, CancellationToken stop)
    {
        var flooders = await AttackersAsync(url, 20, 3);
        await Task.WhenAll(flooders.Select(async f =>
        {
            for (int i = 0; i < 10_000 && !stop.IsCancellationRequested; i++)
            {
                try
                {
                    await f.InvokeAsync<Reply>(RoomHubMethods.CREATE_ROOM, new CreateRoomRequest
                    {
                        Lobby = Lobby,
                        Options = new RoomOptions { MaxPlayers = 6, IsVisible = false, EmptyRoomTtlMs = 300_000 },
                    }, stop);
                    await f.SendAsync(RoomHubMethods.LEAVE_ROOM, false, stop);
                }
                catch (Exception) { return; }
            }
        }));
        await CloseAllAsync(flooders);
    }

    static async Task FrameFloodAsync(Uri url, CancellationToken stop)
    {
        var flooders = await AttackersAsync(url, 10, 4);
        await Task.WhenAll(flooders.Select(async f =>
        {
            for (int i = 0; i < 1_000_000 && !stop.IsCancellationRequested; i++)
            {
                try { await f.SendAsync("NoSuchMethod", i, stop); }
                catch (Exception) { return; }
            }
        }));
        await CloseAllAsync(flooders);
    }

    static async Task SlowReadersAsync(Uri url, CancellationToken stop)
    {
        var stuck = await AttackersAsync(url, 3, 5);
        var senders = await AttackersAsync(url, 3, 6);
        var never = new TaskCompletionSource();
        for (int i = 0; i < stuck.Count; i++)
        {
            // A handler that never returns stops its client reading; its pings still go out.
            stuck[i].On<RemoteCallMessage>(RoomClientEvents.REMOTE_CALL, _ => never.Task);
            await stuck[i].InvokeAsync<Reply>(RoomHubMethods.JOIN_ROOM, new JoinRoomRequest { RoomName = "calm" + i });
            await senders[i].InvokeAsync<Reply>(RoomHubMethods.JOIN_ROOM, new JoinRoomRequest { RoomName = "calm" + i });
        }
        var chunk = new byte[ProtocolLimits.MAX_BYTES_LENGTH];
        await Task.WhenAll(senders.Select(async s =>
        {
            for (int i = 0; i < 100_000 && !stop.IsCancellationRequested; i++)
            {
                try { await s.SendAsync(RoomHubMethods.REMOTE_CALL, new RemoteCallMessage { Method = "Big", Target = CallTarget.Others, Args = [chunk, chunk, chunk] }, stop); }
                catch (Exception) { return; }
                // Within the default rate: this attack is about bytes, not frames.
                if (i % 50 == 49) await Task.Delay(600, stop).ContinueWith(_ => { });
            }
        }));
        never.TrySetResult();
        await CloseAllAsync(stuck.Concat(senders));
    }

    static async Task StateFloodAsync(Uri url, CancellationToken stop)
    {
        var flooders = await AttackersAsync(url, 30, 7);
        var chunk = new byte[ProtocolLimits.MAX_BYTES_LENGTH];
        await Task.WhenAll(flooders.Select(async f =>
        {
            try
            {
                await f.InvokeAsync<Reply>(RoomHubMethods.CREATE_ROOM, new CreateRoomRequest { Lobby = new LobbyRef("state", LobbyKind.SqlFilter), Options = new RoomOptions() }, stop);
                for (int i = 0; i < 512 && !stop.IsCancellationRequested; i++)
                {
                    await f.SendAsync(RoomHubMethods.REMOTE_CALL, new RemoteCallMessage { Method = "Kept", Target = CallTarget.AllBuffered, Args = [chunk, chunk, chunk] }, stop);
                    if (i % 50 == 49) await Task.Delay(600, stop);
                }
            }
            catch (Exception) { }
        }));
        await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { });
        await CloseAllAsync(flooders);
    }
}
