/*
 * Runs a room server for each test and lets clients break the protocol, checking that the offender
 * is refused or cut off while the other players carry on. TestClient goes through the client
 * library and records what happens as strings such as "refused:" or "call:" plus details; RawAsync
 * opens a bare SignalR connection for messages the library would not send. Delivery is
 * asynchronous, so the tests wait for an event before they assert that something else did not
 * happen. Join order matters as well: the first player in a room is actor 1.
 */
using MessagePack;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Tests;

/// <summary>Clients that break the rules, some speaking to the hub directly as a hand-made client would.</summary>
public class AbuseTests
{
    /// <summary>
    /// Connects and says hello, since the hub answers other requests with NotConnected until then.
    /// Negotiation can be skipped only because the transport is fixed to WebSockets. The caller
    /// owns the connection and has to dispose it.
    /// </summary>
    static async Task<HubConnection> RawAsync(Uri url)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(url, RoomHubMethods.HUB_PATH), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
            .Build();
        await connection.StartAsync();
        var hello = await connection.InvokeAsync<HelloReply>(RoomHubMethods.HELLO, new HelloRequest { AppVersion = "1.0", NickName = "raw" });
        Assert.True(hello.Result.IsOk);
        return connection;
    }

    [Fact]
    public async Task A_client_cannot_set_another_players_properties()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url);
        await using var b = await TestClient.ConnectAsync(server.Url);
        // Joining first makes this client actor 1, the number the other one aims at below.
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        b.Run(c => c.SetPlayerProperties(1, new Dictionary<string, PropertyValue> { ["Team"] = 9 }));
        await b.WaitForAsync(() => b.Has("refused:"));
        Assert.Equal($"refused:SetPlayerProperties:{ErrorCode.NotAllowed}", Assert.Single(b.Events, e => e.StartsWith("refused:")));
        // The marker is sent after the refused request, so once it arrives, a property change from
        // that request would have shown up too.
        b.Run(c => c.Call("Marker", CallTarget.All));
        await a.WaitForAsync(() => a.Has("call:Marker"));
        Assert.False(a.Has("props:"));
        Assert.Empty(a.Run(c => c.LocalPlayer!.CustomProperties));
    }

    [Fact]
    public async Task A_remote_call_carries_the_sender_the_server_knows_not_the_one_claimed()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random());
        await using var raw = await RawAsync(server.Url);
        var snapshot = new TaskCompletionSource<RoomSnapshot>();
        // Registered before the join is sent, so the snapshot cannot arrive unheard.
        raw.On<RoomSnapshot>(RoomClientEvents.JOINED, s => snapshot.TrySetResult(s));
        var join = await raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random());
        Assert.True(join.IsOk);
        var mine = await snapshot.Task.WaitAsync(TestClient.WAIT);
        string victim = a.Run(c => c.UserId);

        // Both sender fields are forged to name the first player; the checks below expect the
        // server to overwrite them.
        await raw.SendAsync(RoomHubMethods.REMOTE_CALL, new RemoteCallMessage
        {
            Method = "OnPlayerReady",
            Target = CallTarget.All,
            Args = [victim, true],
            SenderActor = 1,
            SenderUserId = victim,
        });
        await a.WaitForAsync(() => a.Has("call:OnPlayerReady"));
        var call = a.Run(_ => a.Calls.Single());
        Assert.Equal(mine.LocalActorNumber, call.SenderActorNumber);
        // Rules out the raw client being actor 1 itself, in which case the forged number would
        // have been true and the check above would prove nothing.
        Assert.NotEqual(1, call.SenderActorNumber);
        Assert.NotEqual(victim, call.SenderUserId);
        Assert.Equal(mine.Players.Single(p => p.ActorNumber == mine.LocalActorNumber).UserId, call.SenderUserId);
    }

    [Fact]
    public async Task A_value_outside_the_closed_set_is_refused_with_an_error_and_the_connection_stays()
    {
        await using var server = await TestServer.StartAsync();
        await using var raw = await RawAsync(server.Url);
        // Kind 42 is no kind; a map where a value belongs is no value.
        foreach (var bad in new object[] { new object[] { 42, "x" }, new Dictionary<string, int> { ["a"] = 1 }, new object[] { (byte)PropertyKind.Int, "not an int" } })
        {
            // The third value names a real kind, Int, but pairs it with a string, so checking the
            // kind alone would let it through.
            var request = new BadJoinRandom { Lobby = new LobbyRef("L", LobbyKind.SqlFilter), Expected = new() { ["k"] = bad } };
            // The failure comes back as the result of this one call, which lets the same
            // connection carry all three attempts and the valid join after them.
            var error = await Assert.ThrowsAsync<HubException>(() => raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, request));
            Assert.StartsWith("Failed to invoke 'JoinRandom'", error.Message);
        }
        var ok = await raw.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random());
        Assert.True(ok.IsOk, ok.ToString());
    }

    /// <summary>The join request's layout with untyped values, so a hand-made client can send what the real one cannot.</summary>
    [MessagePackObject]
    public sealed class BadJoinRandom
    {
        /// <summary>
        /// MessagePack writes these members by index, so the numbers must match those of the real
        /// request; the names do not matter.
        /// </summary>
        [Key(0)] public LobbyRef Lobby { get; set; } = new();
        [Key(1)] public Dictionary<string, object> Expected { get; set; } = new();
    }

    [Fact]
    public async Task An_oversized_message_closes_only_its_senders_connection()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url);
        await using var b = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        // Each array is exactly as long as a single value may be, so what goes over the limit is
        // the five of them in one message.
        var chunk = new byte[ProtocolLimits.MAX_BYTES_LENGTH];
        b.Run(c => c.Call("Huge", CallTarget.All, chunk, chunk, chunk, chunk, chunk));
        // The sender sees a lost connection here, not a "refused:" event as with smaller
        // violations.
        await b.WaitForAsync(() => b.Has("disconnected:ConnectionLost"));
        a.Run(c => c.Call("StillHere", CallTarget.All));
        await a.WaitForAsync(() => a.Has("call:StillHere"));
        Assert.False(a.Has("call:Huge"));
        Assert.DoesNotContain("disconnected", string.Join(" ", a.Events));
    }

    [Fact]
    public async Task A_flooding_client_is_disconnected_and_the_others_feel_nothing()
    {
        // BURST is how many requests a client may make at once, RATE how many it regains per
        // second.
        const double RATE = 50, BURST = 100;
        // The service's clock stands still, so the flooder's bucket never refills: the burst is the exact bound.
        var clock = new FakeTimeProvider();
        await using var server = await TestServer.StartAsync(new RoomServiceOptions { RequestsPerSecond = RATE, RequestBurst = BURST, Time = clock });
        await using var a = await TestClient.ConnectAsync(server.Url);
        await using var b = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        await using var flood = await RawAsync(server.Url);
        Assert.True((await flood.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random())).IsOk);
        var closed = new TaskCompletionSource();
        // Attached before the flood starts, so a close in the middle of the loop is not missed.
        flood.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };
        // 2000 is far above the burst of 100, so the limit is reached well before the loop runs
        // out.
        for (int i = 0; i < 2000 && !closed.Task.IsCompleted; i++)
        {
            // SendAsync does not wait for the hub to handle the call, and it throws once the
            // connection is gone, which ends the loop as well.
            try { await flood.SendAsync(RoomHubMethods.REMOTE_CALL, new RemoteCallMessage { Method = "Spam", Target = CallTarget.Others }); }
            catch (Exception) { break; }
        }
        await closed.Task.WaitAsync(TestClient.WAIT);
        // With no refill, at most 100 calls can get through; the lower bound shows that the flood
        // did reach the room.
        Assert.InRange(a.Count("call:Spam"), 1, (int)BURST);

        // The clock is still frozen, so this call succeeds only if the flood did not use up this
        // client's allowance.
        b.Run(c => c.Call("Calm", CallTarget.All, 1));
        await a.WaitForAsync(() => a.Has("call:Calm"));
        Assert.True(a.Run(c => c.IsConnected) && b.Run(c => c.IsConnected));
        Assert.DoesNotContain(a.Events.Concat(b.Events), e => e.StartsWith("disconnected"));
    }

    [Fact]
    public async Task Requests_before_the_hello_and_malformed_names_are_refused()
    {
        await using var server = await TestServer.StartAsync();
        // Built by hand because RawAsync would already have said hello.
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Url, RoomHubMethods.HUB_PATH), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
            .Build();
        await connection.StartAsync();
        try
        {
            var early = await connection.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, TestClient.Random());
            Assert.Equal(ErrorCode.NotConnected, early.Code);
            // The space and the semicolon make the version malformed. The refusal leaves the
            // connection open, so a second hello on it can succeed.
            var hello = await connection.InvokeAsync<HelloReply>(RoomHubMethods.HELLO, new HelloRequest { AppVersion = "1.0 ; drop", NickName = "x" });
            Assert.Equal(ErrorCode.InvalidRequest, hello.Result.Code);
            hello = await connection.InvokeAsync<HelloReply>(RoomHubMethods.HELLO, new HelloRequest { AppVersion = "1.0", NickName = "ok" });
            Assert.True(hello.Result.IsOk);
            var badRoom = await connection.InvokeAsync<Reply>(RoomHubMethods.CREATE_ROOM, new CreateRoomRequest { RoomName = "../etc", Options = new() });
            Assert.Equal(ErrorCode.InvalidRequest, badRoom.Code);
            // A well-formed value that is too large gives LimitExceeded, while a malformed name
            // gives InvalidRequest.
            var tooBig = await connection.InvokeAsync<Reply>(RoomHubMethods.CREATE_ROOM, new CreateRoomRequest { Options = new() { MaxPlayers = 1000 } });
            Assert.Equal(ErrorCode.LimitExceeded, tooBig.Code);
            // Missing tables and names (nil on the wire) are refused, not a server fault.
            var noLobby = await connection.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, new JoinRandomRequest { Lobby = new LobbyRef { Name = null! } });
            Assert.Equal(ErrorCode.InvalidRequest, noLobby.Code);
            var noTables = await connection.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, new JoinRandomRequest { ExpectedProperties = null!, CreateOptions = new() });
            Assert.Equal(ErrorCode.InvalidRequest, noTables.Code);
            // The null-forgiving operator only quiets the compiler; the null really is sent.
            var noToken = await connection.InvokeAsync<Reply>(RoomHubMethods.REJOIN, new RejoinRequest { RoomName = "r", Token = null! });
            Assert.Equal(ErrorCode.InvalidRequest, noToken.Code);
        }
        finally
        {
            await connection.DisposeAsync();
        }
    }

    [Fact]
    public async Task Counts_past_their_limits_are_refused_and_what_was_kept_stays()
    {
        // The rate is set very high so that the count limits are reached before the flood limit
        // can cut the client off.
        await using var server = await TestServer.StartAsync(new RoomServiceOptions { RequestsPerSecond = 10_000, RequestBurst = 10_000 });
        await using var a = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random());
        // One entry more than a player may have, each with a valid key, so only the count is at
        // fault.
        var many = Enumerable.Range(0, ProtocolLimits.MAX_PLAYER_PROPERTIES + 1).ToDictionary(i => "k" + i, i => (PropertyValue)i);
        a.Run(c => c.SetLocalPlayerProperties(many));
        a.Run(c => c.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { ["bad key!"] = 1 }));
        await a.WaitForAsync(() => a.Count("refused:") == 2);
        Assert.All(a.Events.Where(e => e.StartsWith("refused:")), e => Assert.StartsWith("refused:SetPlayerProperties:", e));
        Assert.Contains($"refused:SetPlayerProperties:{ErrorCode.LimitExceeded}", a.Events);
        Assert.Contains($"refused:SetPlayerProperties:{ErrorCode.InvalidRequest}", a.Events);

        // The call with the last index is the one too many; the sender receives its own accepted
        // calls because the target includes everyone.
        for (int i = 0; i < ProtocolLimits.MAX_BUFFERED_CALLS + 1; i++) a.Run(c => c.Call("Kept", CallTarget.AllBuffered, i));
        await a.WaitForAsync(() => a.Count("call:Kept") == ProtocolLimits.MAX_BUFFERED_CALLS && a.Count("refused:") == 3);
        Assert.Equal($"refused:RemoteCall:{ErrorCode.LimitExceeded}", a.Events.Last(e => e.StartsWith("refused:")));
        // A player who joins later is sent the buffered calls, which shows what the server kept
        // after refusing the extra one.
        await using var late = await TestClient.ConnectAsync(server.Url);
        await late.JoinRandomAsync(TestClient.Random());
        await late.WaitForAsync(() => late.Count("call:Kept") == ProtocolLimits.MAX_BUFFERED_CALLS);
        // The oversized table was refused whole: not even the entries that would have fitted were
        // stored.
        Assert.Empty(a.Run(c => c.LocalPlayer!.CustomProperties));
    }

    [Fact]
    public async Task A_room_that_keeps_user_ids_private_keeps_them_out_of_snapshots_and_calls()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url);
        await using var b = await TestClient.ConnectAsync(server.Url);
        var request = TestClient.Random();
        // The room takes this setting from the first player's join, which creates it; the second
        // joins that room with the same request.
        request.CreateOptions!.PublishUserId = false;
        await a.JoinRandomAsync(request);
        await b.JoinRandomAsync(request);
        a.Run(c => c.Call("Hello", CallTarget.AllBuffered));
        await b.WaitForAsync(() => b.Has("call:Hello"));
        // The id is an empty string, not null, and the actor number still tells who called.
        Assert.Equal("", b.Run(_ => b.Calls.Single().SenderUserId));
        Assert.Equal(1, b.Run(_ => b.Calls.Single().SenderActorNumber));
        Assert.Equal("", b.Run(c => c.CurrentRoom!.GetPlayer(1)!.UserId));
        // Each player still knows its own.
        Assert.Equal(b.Run(c => c.UserId), b.Run(c => c.LocalPlayer!.UserId));
        // Without this, the equality above would also hold for two empty ids.
        Assert.NotEqual("", b.Run(c => c.UserId));
    }
}
