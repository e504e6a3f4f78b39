/*
 * Cuts connections or stops the server under clients that are in a room, and checks how they get
 * back. Most tests follow one path: join, lose the connection, reconnect, then either take the old
 * slot back or be told that the room is lost. Each client's events are kept in order as text, so
 * the tests skip to the first "disconnected" entry and compare what follows. Slot times and
 * reconnect delays are set against each other to decide whether the rejoin comes before or after
 * the slot expires.
 */
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Online.Tests;

public class FaultTests
{
    [Fact]
    public async Task A_dropped_client_reconnects_and_takes_its_slot_back_within_the_slot_time()
    {
        // Ten seconds leaves ample time for the reconnect, so the slot cannot expire while the
        // test runs.
        await using var server = await TestServer.StartAsync(new RoomServiceOptions { SlotKeepTime = TimeSpan.FromSeconds(10) });
        await using var a = await TestClient.ConnectAsync(server.Url, "Ann");
        await using var b = await TestClient.ConnectAsync(server.Url, "Bob");
        // The joins are awaited one after the other, which makes a actor 1 and master and b actor
        // 2. The numbers in the events below depend on this order.
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        a.Run(c => c.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { ["Team"] = 1 }));
        a.Run(c => c.Call("Ready", CallTarget.AllBuffered, true));
        // Once b has received the call, the server has surely handled it. Without this wait the
        // abort could come first and the buffered call would be lost.
        await b.WaitForAsync(() => b.Has("call:Ready"));
        string room = a.Run(c => c.CurrentRoom!.Name);
        string user = a.Run(c => c.UserId);

        // The server cuts the connection, so the client sees a loss and not a disconnect of its
        // own. True confirms that a connection was found for this user.
        Assert.True(server.Service.AbortConnectionOf(user));
        // While the slot is kept the other player is told "inactive", not "gone", and mastership
        // passes to actor 2 in the meantime.
        await b.WaitForAsync(() => b.Has("playerleft:1:inactive"), "the drop seen by the other player");
        await b.WaitForAsync(() => b.Has("master:2"));
        // The first "joined" came from the original join, so a count of two means the rejoin has
        // finished.
        await a.WaitForAsync(() => a.Count("joined") == 2, "the rejoin");

        // Events before the drop are skipped. The next three must come in exactly this order, and
        // the last must name the same room.
        Assert.Equal(["disconnected:ConnectionLost", "connected", "joined:" + room],
            a.Events.SkipWhile(e => !e.StartsWith("disconnected")).Take(3));
        Assert.Equal(room, a.Run(c => c.CurrentRoom!.Name));
        Assert.Equal(1, a.Run(c => c.CurrentRoom!.LocalActorNumber));
        Assert.Equal(user, a.Run(c => c.UserId));
        Assert.Equal(1, a.Run(c => c.LocalPlayer!.CustomProperties["Team"].AsInt()));
        // Its buffered call stayed in the room while the slot was kept.
        Assert.Contains("call:Ready:true:1:buffered", a.Events);
        // Mastership goes back to actor 1 when it returns, although b held it during the absence.
        await b.WaitForAsync(() => b.Has("entered:1") && b.Has("master:1"));
        Assert.True(a.Run(c => c.IsMasterClient));
        // Callbacks must stay on the client's own loop thread, also across a reconnect.
        Assert.Equal(0, a.WrongThreadCallbacks + b.WrongThreadCallbacks);
    }

    [Fact]
    public async Task Without_auto_reconnect_the_games_own_connect_rejoins_the_room()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url, autoReconnect: false);
        await using var b = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        // The game reconnects from its disconnection callback.
        a.OnEvent = e => { if (e.StartsWith("disconnected")) a.Client.Connect(); };
        // The handler is set before the abort, or the "disconnected" event could pass before
        // anyone listens and nothing would call Connect.
        server.Service.AbortConnectionOf(a.Run(c => c.UserId));
        await a.WaitForAsync(() => a.Count("joined") == 2, "the rejoin");
        // The test makes no join request after the drop, so the second "joined" shows that Connect
        // alone brings the client back to its room and slot.
        Assert.Equal(["disconnected:ConnectionLost", "connected"], a.Events.SkipWhile(e => !e.StartsWith("disconnected")).Take(2));
        Assert.Equal(b.Run(c => c.CurrentRoom!.Name), a.Run(c => c.CurrentRoom!.Name));
        Assert.Equal(1, a.Run(c => c.CurrentRoom!.LocalActorNumber));
    }

    [Fact]
    public async Task After_the_slot_time_the_rejoin_fails_plainly_and_the_slot_is_gone()
    {
        await using var server = await TestServer.StartAsync(new RoomServiceOptions
        {
            SlotKeepTime = TimeSpan.FromMilliseconds(300),
            SweepInterval = TimeSpan.FromMilliseconds(50),
        });
        // The reconnect waits 1.5 s, five times the 300 ms slot time, so the slot has expired
        // before the rejoin reaches the server.
        await using var a = await TestClient.ConnectAsync(server.Url, reconnectDelays: [TimeSpan.FromSeconds(1.5)]);
        await using var b = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        a.Run(c => c.Call("Ready", CallTarget.AllBuffered, true));
        await b.WaitForAsync(() => b.Has("call:Ready"));

        server.Service.AbortConnectionOf(a.Run(c => c.UserId));
        // "gone" is the final departure, sent when the slot expires, unlike the "inactive" sent at
        // the drop.
        await b.WaitForAsync(() => b.Has("playerleft:1:gone"), "the slot's expiry");
        await a.WaitForAsync(() => a.Has("failed:join"), "the refused rejoin");
        // The expected order is disconnected, connected, left, failed:join. "left" comes before
        // the error, so a game hears that it has no room before it hears why.
        var after = a.Events.SkipWhile(e => !e.StartsWith("disconnected")).ToArray();
        Assert.Equal(["disconnected:ConnectionLost", "connected", "left"], after.Take(3));
        Assert.StartsWith($"failed:join:{ErrorCode.SlotExpired}", after[3]);
        // Losing the room must not cost the connection: the client is out of the room but still
        // connected, and can join another.
        Assert.False(a.Run(c => c.InRoom));
        Assert.True(a.Run(c => c.IsConnected));
        // AllPlayers is read because an inactive player still holding a slot would show up there;
        // only actor 2 may be left.
        Assert.Equal([2], b.Run(c => c.CurrentRoom!.AllPlayers.Select(p => p.ActorNumber).ToArray()));

        // The expired player's buffered call went with it.
        await using var late = await TestClient.ConnectAsync(server.Url);
        await late.JoinRandomAsync(TestClient.Random());
        // Nothing signals that no call will come, so the pause gives a replayed call time to
        // arrive before the zero is checked.
        await Task.Delay(200);
        Assert.Equal(0, late.Count("call:"));
    }

    [Fact]
    public async Task After_a_lost_connection_the_client_claims_no_room_and_a_refused_rejoin_is_a_lost_room()
    {
        // Not declared with await using, because this server must stop in the middle of the test.
        // Its URL is kept so that the second server can listen on the same port.
        var first = await TestServer.StartAsync();
        var url = first.Url;
        await using var a = await TestClient.ConnectAsync(url, reconnectDelays: [TimeSpan.FromMilliseconds(300)]);
        await a.JoinRandomAsync(TestClient.Random());
        string lost = a.Run(c => c.CurrentRoom!.Name);
        // The server goes with every room (as after kill -9).
        await first.DisposeAsync();
        await a.WaitForAsync(() => a.Has("disconnected:ConnectionLost"));
        // The room state must be cleared as soon as the connection is lost, not when the rejoin is
        // refused, or the game would act on a room it may no longer have.
        Assert.False(a.Run(c => c.InRoom));
        Assert.Null(a.Run(c => c.CurrentRoom));
        Assert.Null(a.Run(c => c.LocalPlayer));
        Assert.False(a.Run(c => c.IsMasterClient));

        // The game's lobby finds a new room as soon as it hears the old one is lost.
        a.OnEvent = e => { if (e == "left") a.Client.JoinRandomOrCreateRoom(TestClient.Random()); };
        // The new server listens on the old address, so the client's own retries find it. It knows
        // nothing of the old room, so the rejoin is refused and the "left" handler then asks for a
        // new one.
        await using var second = await TestServer.StartAsync(url: url.ToString());
        await a.WaitForAsync(() => a.Count("joined") == 2, "a new room after the refused rejoin");
        // Attempts while the server was down fail to connect; they are no news about the room.
        var after = a.Events.SkipWhile(e => !e.StartsWith("disconnected")).Where(e => e != "disconnected:ConnectFailed").ToArray();
        Assert.Equal(["disconnected:ConnectionLost", "connected", "left"], after.Take(3));
        Assert.StartsWith($"failed:join:{ErrorCode.SlotExpired}", after[3]);
        // A different name shows that the second "joined" is the handler's new room and not the
        // lost one.
        Assert.NotEqual(lost, a.Run(c => c.CurrentRoom!.Name));
    }

    [Fact]
    public async Task A_join_waits_for_the_lost_rooms_rejoin()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url, reconnectDelays: [TimeSpan.FromMilliseconds(300)]);
        await a.JoinRandomAsync(TestClient.Random());
        string room = a.Run(c => c.CurrentRoom!.Name);
        // A game that joins at once on reconnecting must not take a second room while its slot is being taken back.
        a.OnEvent = e => { if (e == "connected") a.Client.JoinRandomOrCreateRoom(TestClient.Random()); };
        // On reconnecting, two requests compete: the client's own rejoin and the join made by the
        // "connected" handler.
        server.Service.AbortConnectionOf(a.Run(c => c.UserId));
        await a.WaitForAsync(() => a.Count("joined") == 2, "the rejoin");
        // A join that was only held back would run after the rejoin and add a third "joined", so
        // the test waits a little and counts again.
        await Task.Delay(200);
        Assert.Equal(2, a.Count("joined"));
        Assert.Equal(room, a.Run(c => c.CurrentRoom!.Name));
        // The server's own list confirms that the handler's join did not create a second room.
        Assert.Single(server.Service.DescribeRooms());
    }

    [Fact]
    public async Task A_client_whose_server_restarts_reconnects_by_itself()
    {
        var first = await TestServer.StartAsync();
        var url = first.Url;
        await using var a = await TestClient.ConnectAsync(url);
        await a.JoinRandomAsync(TestClient.Random());
        await first.DisposeAsync();
        await a.WaitForAsync(() => a.Has("disconnected:ConnectionLost"));

        await using var second = await TestServer.StartAsync(url: url.ToString());
        // Both conditions are needed: the second "connected" shows the reconnect, and
        // "failed:join" shows that the rejoin has been answered, so it cannot get in the way of
        // the join below.
        await a.WaitForAsync(() => a.Count("connected") == 2 && a.Has("failed:join"), "reconnect and refused rejoin");
        Assert.False(a.Run(c => c.InRoom));
        // A refused rejoin must leave no state behind that blocks an ordinary join.
        await a.JoinRandomAsync(TestClient.Random());
        Assert.True(a.Run(c => c.InRoom));
    }
}
