using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Tests;

/// <summary>Room and lobby counts, state bytes and slow readers, each bounded so one client cannot hold the server.</summary>
public class RoomLimitTests
{
    static RoomServiceOptions Fast(RoomServiceOptions options)
    {
        options.RequestsPerSecond = 100_000;
        options.RequestBurst = 100_000;
        options.SweepInterval = TimeSpan.FromMilliseconds(50);
        return options;
    }

    /// <summary>A room made hidden, with a long empty life, and left at once: what a flood of them is made of.</summary>
    static async Task<Reply> MakeHiddenRoomAsync(HubConnection raw, string lobby = "L")
    {
        var request = TestClient.Random(lobby);
        request.CreateOptions!.IsVisible = false;
        request.CreateOptions.EmptyRoomTtlMs = 300_000;
        var reply = await raw.InvokeAsync<Reply>(RoomHubMethods.CREATE_ROOM, new CreateRoomRequest { Lobby = request.Lobby, Options = request.CreateOptions });
        if (reply.IsOk) await raw.SendAsync(RoomHubMethods.LEAVE_ROOM, false);
        return reply;
    }

    [Fact]
    public async Task A_flood_of_hidden_empty_rooms_never_blocks_a_real_players_join()
    {
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions { MaxRoomsPerLobby = 20, MaxRooms = 30 }));
        var flooders = new List<HubConnection>();
        for (int i = 0; i < 10; i++) flooders.Add(await RawHub.ConnectAsync(server.Url));
        // Each makes rooms as fast as the server answers, far past both caps.
        await Task.WhenAll(flooders.Select(async f =>
        {
            for (int k = 0; k < 10; k++) await MakeHiddenRoomAsync(f);
        }));
        Assert.InRange(server.Service.RoomCount, 0, 30);
        await using var player = await TestClient.ConnectAsync(server.Url);
        await player.JoinRandomAsync(TestClient.Random());
        Assert.True(player.Run(c => c.InRoom), string.Join(" | ", player.Events));
        // Nobody can find an empty hidden room, so it goes soon, whatever time to live it asked for.
        await player.WaitForAsync(() => server.Service.RoomCount == 1, "the hidden empty rooms' expiry");
        foreach (var f in flooders) await f.DisposeAsync();
    }

    [Fact]
    public async Task A_connection_keeps_only_its_quota_of_rooms_it_made()
    {
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions
        {
            MaxRoomsPerUser = 2,
            HiddenEmptyRoomTtl = TimeSpan.FromMinutes(5),
        }));
        await using var raw = await RawHub.ConnectAsync(server.Url);
        Assert.True((await MakeHiddenRoomAsync(raw)).IsOk);
        Assert.True((await MakeHiddenRoomAsync(raw)).IsOk);
        var third = await MakeHiddenRoomAsync(raw);
        Assert.Equal(ErrorCode.LimitExceeded, third.Code);
        // A room another player joins no longer counts against its maker.
        string name = Assert.Single(server.Service.DescribeRooms().Select(r => r.Room).Take(1));
        await using var other = await TestClient.ConnectAsync(server.Url);
        Assert.True(other.Run(c => c.JoinRoom(name)));
        await other.WaitForAsync(() => other.Client.InRoom);
        Assert.True((await MakeHiddenRoomAsync(raw)).IsOk);
        Assert.Equal(ErrorCode.LimitExceeded, (await MakeHiddenRoomAsync(raw)).Code);
        // Joining a room it did not make is still open to it.
        Assert.True((await raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_ROOM, new JoinRoomRequest { RoomName = name })).IsOk);
    }

    [Fact]
    public async Task Lobbies_are_capped_and_an_unused_lobby_is_removed()
    {
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions { MaxLobbies = 3 }));
        await using var raw = await RawHub.ConnectAsync(server.Url);
        for (int i = 0; i < 3; i++)
        {
            Assert.True((await raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random("lobby" + i))).IsOk);
            await raw.SendAsync(RoomHubMethods.LEAVE_ROOM, false);
            await Task.Delay(20);
        }
        // The three may still hold a room for a moment; a fourth name is refused while they are counted.
        var fourth = await raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random("lobby3"));
        if (!fourth.IsOk) Assert.Equal(ErrorCode.LimitExceeded, fourth.Code);
        await raw.SendAsync(RoomHubMethods.LEAVE_ROOM, false);
        var deadline = DateTime.UtcNow + TestClient.WAIT;
        while (server.Service.LobbyCount > 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Equal(0, server.Service.LobbyCount);
        Assert.True((await raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random("another"))).IsOk);
    }

    [Fact]
    public async Task A_new_lobby_is_refused_while_the_cap_is_in_use()
    {
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions { MaxLobbies = 2 }));
        var members = new List<HubConnection>();
        for (int i = 0; i < 2; i++)
        {
            var member = await RawHub.ConnectAsync(server.Url);
            Assert.True((await member.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random("kept" + i))).IsOk);
            members.Add(member);
        }
        await using var late = await RawHub.ConnectAsync(server.Url);
        Assert.Equal(ErrorCode.LimitExceeded, (await late.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random("new"))).Code);
        Assert.True((await late.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random("kept0"))).IsOk);
        foreach (var m in members) await m.DisposeAsync();
    }

    [Fact]
    public async Task The_room_cap_holds_across_lobbies_and_versions()
    {
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions { MaxRooms = 3 }));
        var members = new List<TestClient>();
        for (int i = 0; i < 3; i++)
        {
            var member = await TestClient.ConnectAsync(server.Url, version: "v" + i);
            await member.JoinRandomAsync(TestClient.Random("lobby" + i));
            Assert.True(member.Run(c => c.InRoom));
            members.Add(member);
        }
        await using var late = await TestClient.ConnectAsync(server.Url, version: "v9");
        await late.JoinRandomAsync(TestClient.Random("lobby9"));
        Assert.StartsWith($"failed:random:{ErrorCode.LimitExceeded}", late.Events.Last());
        foreach (var m in members) await m.DisposeAsync();
    }

    [Fact]
    public async Task Room_state_is_bounded_in_bytes_and_a_later_joiner_gets_what_was_kept()
    {
        const int BUDGET = 64 * 1024;
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions { MaxRoomBytes = BUDGET }));
        await using var a = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random());
        var chunk = new byte[ProtocolLimits.MAX_BYTES_LENGTH];
        for (int i = 0; i < 8; i++) a.Run(c => c.Call("Big", CallTarget.AllBuffered, i, chunk));
        await a.WaitForAsync(() => a.Count("call:Big") + a.Count("refused:") == 8);
        int kept = a.Count("call:Big");
        Assert.InRange(kept, 1, BUDGET / ProtocolLimits.MAX_BYTES_LENGTH);
        Assert.All(a.Events.Where(e => e.StartsWith("refused:")), e => Assert.Equal($"refused:RemoteCall:{ErrorCode.LimitExceeded}", e));
        // Properties share the budget.
        a.Run(c => c.SetRoomProperties(new Dictionary<string, PropertyValue> { ["blob"] = chunk }));
        await a.WaitForAsync(() => a.Count("refused:") == 8 - kept + 1);

        await using var late = await TestClient.ConnectAsync(server.Url);
        await late.JoinRandomAsync(TestClient.Random());
        await late.WaitForAsync(() => late.Count("call:Big") == kept);
        Assert.InRange(server.Service.StateBytes, kept * ProtocolLimits.MAX_BYTES_LENGTH, BUDGET);
    }

    [Fact]
    public async Task The_state_of_all_rooms_together_is_bounded()
    {
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions { MaxStateBytes = 100 * 1024 }));
        var chunk = new byte[ProtocolLimits.MAX_BYTES_LENGTH];
        var clients = new List<TestClient>();
        for (int i = 0; i < 4; i++)
        {
            var c = await TestClient.ConnectAsync(server.Url);
            await c.JoinRandomAsync(TestClient.Random("L" + i));
            for (int k = 0; k < 3; k++) c.Run(x => x.Call("Big", CallTarget.AllBuffered, chunk));
            await c.WaitForAsync(() => c.Count("call:Big") + c.Count("refused:") == 3);
            clients.Add(c);
        }
        Assert.InRange(server.Service.StateBytes, 1, 100 * 1024);
        Assert.Contains(clients, c => c.Has("refused:RemoteCall:LimitExceeded"));
        // A room that goes gives its bytes back.
        foreach (var c in clients) await c.DisposeAsync();
    }

    [Fact]
    public async Task A_repeated_state_call_keeps_only_its_latest_and_never_reaches_the_count_cap()
    {
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions()));
        await using var a = await TestClient.ConnectAsync(server.Url);
        await using var b = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        a.Run(c => c.Call("Kept", CallTarget.AllBuffered, "first"));
        int toggles = ProtocolLimits.MAX_BUFFERED_CALLS + 100;
        for (int i = 0; i < toggles; i++)
        {
            bool ready = i % 2 == 0;
            (i % 2 == 0 ? a : b).Run(c => c.Call("OnPlayerReady", CallTarget.AllBufferedLatest, c.UserId, ready));
        }
        await a.WaitForAsync(() => a.Count("call:OnPlayerReady") == toggles, "every toggle delivered live");
        Assert.False(a.Has("refused:") || b.Has("refused:"));

        await using var late = await TestClient.ConnectAsync(server.Url);
        await late.JoinRandomAsync(TestClient.Random());
        await late.WaitForAsync(() => late.Count("call:") == 3);
        await Task.Delay(200);
        // The other kind of kept call stays, in its place; of the toggles, each sender's last one (two senders'
        // calls reach the server in either order).
        var replayed = late.Events.Where(e => e.StartsWith("call:")).ToArray();
        Assert.Equal(3, replayed.Length);
        Assert.StartsWith("call:Kept:'first':1:buffered", replayed[0]);
        Assert.Equal([",false:2:buffered", ",true:1:buffered"], replayed[1..].Select(e => e[e.LastIndexOf(',')..]).Order());
    }

    [Fact]
    public async Task A_member_that_never_reads_is_dropped_once_a_few_megabytes_wait_for_it()
    {
        await using var server = await TestServer.StartAsync(Fast(new RoomServiceOptions { MaxQueuedBytes = 1024 * 1024 }));
        await using var sender = await TestClient.ConnectAsync(server.Url);
        await sender.JoinRandomAsync(TestClient.Random());
        await using var reader = await TestClient.ConnectAsync(server.Url);
        await reader.JoinRandomAsync(TestClient.Random());

        // A member that keeps its connection alive with pings but never reads what the server sends.
        using var stuck = await RawHub.SocketAsync(server.Url);
        Assert.NotNull(await RawHub.ReceiveAsync(stuck, TestClient.WAIT)); // the handshake's answer, the last thing it reads
        var hello = RawHub.Frame(new InvocationMessage("1", RoomHubMethods.HELLO, [new HelloRequest { AppVersion = "1.0", NickName = "stuck" }]));
        var join = RawHub.Frame(new InvocationMessage("2", RoomHubMethods.JOIN_RANDOM, [TestClient.Random()]));
        await stuck.SendAsync(hello.Concat(join).ToArray(), WebSocketMessageType.Binary, true, CancellationToken.None);
        using var stop = new CancellationTokenSource();
        var pings = Task.Run(async () =>
        {
            var ping = RawHub.Frame(PingMessage.Instance);
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    await stuck.SendAsync(ping, WebSocketMessageType.Binary, true, stop.Token);
                    await Task.Delay(500, stop.Token);
                }
            }
            catch (Exception) { }
        });
        await reader.WaitForAsync(() => reader.Has("entered:3"));

        var chunk = new byte[ProtocolLimits.MAX_BYTES_LENGTH];
        // Far fewer events than the count cut-off, but far more bytes than the byte one (and than socket buffers hold).
        int sent = 0;
        for (; sent < 4000 && !reader.Has("playerleft:3"); sent++)
        {
            sender.Run(c => c.Call("Big", CallTarget.Others, chunk, chunk, chunk));
            if (sent % 100 == 99) await reader.WaitForAsync(() => reader.Count("call:Big") >= sent - 50, "the reader keeping up");
        }
        await reader.WaitForAsync(() => reader.Has("playerleft:3:inactive"), "the stuck member dropped");
        // 1 MiB queued plus what the sockets' buffers took (a few MB on loopback), not the ten seconds until the
        // transport gives up on one send, in which hundreds of megabytes could wait.
        Assert.InRange(sent, 1, 800);
        Assert.DoesNotContain(sender.Events.Concat(reader.Events), e => e.StartsWith("disconnected"));
        stop.Cancel();
        await pings;
    }
}
