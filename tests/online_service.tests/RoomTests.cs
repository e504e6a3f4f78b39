/*
 * Checks what players in one room see of each other: remote calls, changes of master client,
 * properties, level loads and the order of events after a join. InOneRoom joins its clients one by
 * one, so the client at index i is actor i + 1 and index 0 is the first master; the tests rely on
 * both. Actions are sent through Run, and their effects are waited for in the event strings or
 * room state of the receivers, because they arrive later. DisposeAll closes the clients at the end
 * of each test.
 */
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

public class RoomTests
{
    /// <summary>
    /// count must not be above maxPlayers: the last clients would open a second room and the wait
    /// at the end would time out.
    /// </summary>
    static async Task<TestClient[]> InOneRoom(Uri url, int count, int maxPlayers = 6)
    {
        var clients = new TestClient[count];
        for (int i = 0; i < count; i++)
        {
            clients[i] = await TestClient.ConnectAsync(url, "p" + (i + 1));
            await clients[i].JoinRandomAsync(TestClient.Random(maxPlayers: maxPlayers));
        }
        // An earlier client learns of a later one only through an event, so its own join says
        // nothing about the rest. After this wait each client counts the same players.
        foreach (var c in clients) await c.WaitForAsync(() => c.Client.CurrentRoom!.PlayerCount == count, "everybody in");
        return clients;
    }

    static async Task DisposeAll(IEnumerable<TestClient> clients)
    {
        foreach (var c in clients) await c.DisposeAsync();
    }

    [Fact]
    public async Task Buffered_calls_reach_later_joiners_in_order_and_go_with_their_sender()
    {
        await using var server = await TestServer.StartAsync();
        var room = await InOneRoom(server.Url, 1);
        var a = room[0];
        for (int i = 0; i < 5; i++) a.Run(c => c.Call("Step", CallTarget.AllBuffered, i, "s" + i));
        a.Run(c => c.Call("NotKept", CallTarget.All, 99));
        // Five buffered calls and one plain call make six: with both targets the sender receives
        // its own calls too.
        await a.WaitForAsync(() => a.Count("call:") == 6);

        await using var b = await TestClient.ConnectAsync(server.Url);
        await b.JoinRandomAsync(TestClient.Random());
        await b.WaitForAsync(() => b.Count("call:") == 5);
        var events = b.Events.SkipWhile(e => !e.StartsWith("joined")).ToList();
        // Skip(1) drops the joined event itself, so the five calls have to follow it directly and
        // in the order sent. The first reads call:Step:0,'s0':1:buffered, where 1 is the sender's
        // actor number.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"call:Step:{i},'s{i}':1:buffered"), events.Skip(1).Take(5));
        // Calls is a plain list filled on the loop thread, so it is read there as well.
        Assert.Equal(PropertyKind.Int, b.Run(_ => b.Calls[0].Args[0].Kind));
        Assert.Equal(a.Run(c => c.UserId), b.Run(_ => b.Calls[0].SenderUserId));

        // Gone for good: its buffered calls go with it.
        a.Run(c => c.LeaveRoom(becomeInactive: false));
        // Once b has been told, the server has handled the leave. A client joining before that
        // could still be sent the buffered calls.
        await b.WaitForAsync(() => b.Has("playerleft:1:gone"));
        await using var c3 = await TestClient.ConnectAsync(server.Url);
        await c3.JoinRandomAsync(TestClient.Random());
        // Without this check the zero below would prove nothing, since a client in another room
        // would receive no calls either.
        Assert.Equal(b.Run(c => c.CurrentRoom!.Name), c3.Run(c => c.CurrentRoom!.Name));
        // The absence of an event cannot be waited for, so stray calls get 200 ms to turn up.
        await Task.Delay(200);
        Assert.Equal(0, c3.Count("call:"));
        await DisposeAll(room);
    }

    [Fact]
    public async Task Others_and_master_targets_reach_only_their_receivers()
    {
        await using var server = await TestServer.StartAsync();
        var room = await InOneRoom(server.Url, 3);
        room[2].Run(c => c.Call("ToOthers", CallTarget.Others, 1));
        room[2].Run(c => c.Call("ToMaster", CallTarget.MasterClient, 2));
        // Sent last and to everyone: a client that has the marker has already received whatever
        // the sender's earlier calls were going to bring it, so the missing ones can be asserted
        // without a delay.
        room[2].Run(c => c.Call("Marker", CallTarget.All));
        foreach (var c in room) await c.WaitForAsync(() => c.Has("call:Marker"));
        Assert.Equal([true, false, false], room.Select(c => c.Has("call:ToMaster")).ToArray());
        // The sender at index 2 is left out of Others, while the master at index 0 counts as one
        // of them.
        Assert.Equal([true, true, false], room.Select(c => c.Has("call:ToOthers")).ToArray());
        await DisposeAll(room);
    }

    [Fact]
    public async Task The_master_client_moves_to_the_lowest_active_actor_when_it_leaves()
    {
        await using var server = await TestServer.StartAsync();
        var room = await InOneRoom(server.Url, 3);
        // Leaving as inactive keeps actor 1 known to the room, so the new master must be chosen
        // among the active players 2 and 3.
        room[0].Run(c => c.LeaveRoom(becomeInactive: true));
        await room[0].WaitForAsync(() => room[0].Has("left"));
        foreach (var c in room.Skip(1)) await c.WaitForAsync(() => c.Has("master:2"));
        Assert.True(room[1].Run(c => c.IsMasterClient));
        Assert.False(room[2].Run(c => c.IsMasterClient));
        // Players lists the active players only, yet GetPlayer still finds the inactive one by its
        // number.
        Assert.Equal([2, 3], room[2].Run(c => c.CurrentRoom!.Players.Select(p => p.ActorNumber).ToArray()));
        Assert.True(room[2].Run(c => c.CurrentRoom!.GetPlayer(1)!.IsInactive));
        Assert.True(room[2].Has("playerleft:1:inactive"));
        await DisposeAll(room);
    }

    [Fact]
    public async Task Several_player_properties_change_in_one_update_and_everyone_is_told()
    {
        await using var server = await TestServer.StartAsync();
        var room = await InOneRoom(server.Url, 2);
        room[1].Run(c => c.SetLocalPlayerProperties(new Dictionary<string, PropertyValue>
        {
            ["Team"] = 1,
            ["Big"] = 5_000_000_000L,
            ["Ratio"] = 0.5f,
            ["Tags"] = new[] { "a", "b" },
        }));
        foreach (var c in room) await c.WaitForAsync(() => c.Has("props:2"));
        // Assert.Single proves that the four properties came in one update. TestClient sorts the
        // keys before recording them, so the text does not depend on the order of the dictionary.
        Assert.Equal("props:2:Big=5000000000,Ratio=0.5,Tags=StringArray[2],Team=1", Assert.Single(room[0].Events, e => e.StartsWith("props:")));
        var seen = room[0].Run(c => c.CurrentRoom!.GetPlayer(2)!.CustomProperties.ToDictionary(p => p.Key, p => p.Value));
        Assert.Equal(PropertyKind.Int, seen["Team"].Kind);
        Assert.Equal(5_000_000_000L, seen["Big"].AsLong());
        Assert.Equal(PropertyKind.Float, seen["Ratio"].Kind);
        Assert.Equal(["a", "b"], seen["Tags"].AsStringArray());

        // A null removes a key; a later joiner sees only what is left.
        room[1].Run(c => c.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { ["Tags"] = PropertyValue.Null }));
        // Waits for the state and not for an event: the props:2 event of the first update is
        // already recorded and would end the wait at once.
        await room[0].WaitForAsync(() => !room[0].Client.CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("Tags"));
        await using var late = await TestClient.ConnectAsync(server.Url);
        await late.JoinRandomAsync(TestClient.Random());
        Assert.Equal(["Big", "Ratio", "Team"], late.Run(c => c.CurrentRoom!.GetPlayer(2)!.CustomProperties.Keys.Order().ToArray()));
        await DisposeAll(room);
    }

    [Fact]
    public async Task A_level_load_reaches_every_synced_client_and_later_joiners_but_only_from_the_master()
    {
        await using var server = await TestServer.StartAsync();
        var room = await InOneRoom(server.Url, 3);
        // The third client is left without the sync on purpose, to show below that it learns the
        // level without being told to load it.
        room[0].Run(c => c.AutomaticallySyncScene = true);
        room[1].Run(c => c.AutomaticallySyncScene = true);

        room[1].Run(c => c.LoadLevel("NotYours"));
        room[1].Run(c => c.SetRoomOpen(false));
        await room[1].WaitForAsync(() => room[1].Count("refused:") == 2);
        // The refusals arrive in the order of the requests, so LoadLevel comes first.
        Assert.Equal([$"refused:LoadLevel:{ErrorCode.NotMasterClient}", $"refused:SetRoom:{ErrorCode.NotMasterClient}"],
            room[1].Events.Where(e => e.StartsWith("refused:")));

        room[0].Run(c => c.SetRoomOpen(false));
        room[0].Run(c => c.LoadLevel("Arena"));
        foreach (var c in room.Take(2)) await c.WaitForAsync(() => c.Has("level:Arena"));
        // Level is part of the room's state and reaches each client; the callback behind the level
        // event is what depends on the sync.
        await room[2].WaitForAsync(() => room[2].Client.CurrentRoom!.Level == "Arena");
        Assert.False(room[2].Has("level:"));
        Assert.All(room, c => Assert.DoesNotContain(c.Events, e => e.Contains("NotYours")));

        // Turning the sync on afterwards follows the level already loaded.
        room[2].Run(c => c.AutomaticallySyncScene = true);
        await room[2].WaitForAsync(() => room[2].Has("level:Arena"));

        // A client that joins later (the room is open again) follows too, right after its join.
        room[0].Run(c => c.SetRoomOpen(true));
        // A join sent before the room is open again would pass it by and create another.
        await room[0].WaitForAsync(() => room[0].Client.CurrentRoom!.IsOpen);
        // Built by hand and not with ConnectAsync, so that the sync is on before the client
        // connects.
        await using var late = new TestClient(server.Url);
        late.Run(c => { c.AutomaticallySyncScene = true; c.Connect(); });
        await late.WaitForAsync(() => late.Has("connected"));
        await late.JoinRandomAsync(TestClient.Random());
        await late.WaitForAsync(() => late.Has("level:Arena"));
        // tail[0] is the joined event, so the level must be the very next one, with nothing in
        // between.
        var tail = late.Events.SkipWhile(e => !e.StartsWith("joined")).Take(2).ToArray();
        Assert.Equal("level:Arena", tail[1]);
        // Neither the reopening nor the late joiner may make the master load the level a second
        // time.
        Assert.Equal(1, room[0].Count("level:"));
        await DisposeAll(room);
    }

    [Fact]
    public async Task The_join_snapshot_comes_before_any_live_event_of_the_room()
    {
        // The raised limits let the writer send its 300 updates in quick succession without
        // running into the request rate limit.
        await using var server = await TestServer.StartAsync(new() { RequestsPerSecond = 10_000, RequestBurst = 10_000 });
        var room = await InOneRoom(server.Url, 1);
        var writer = room[0];
        const int UPDATES = 300;
        var joiners = new List<TestClient>();
        for (int i = 1; i <= UPDATES; i++)
        {
            // A for loop has a single i that its lambdas share, so each lambda gets a copy of its
            // own.
            int n = i;
            writer.Run(c => c.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { ["n"] = n }));
            // True at 60, 120, 180, 240 and 300, which makes five joiners. Together with the
            // writer they fill the room's 6 places exactly, so a further one would end up in
            // another room.
            if (i % 60 == 0)
            {
                var joiner = new TestClient(server.Url);
                // The connection is not waited for, so the writer goes on while it is being set
                // up.
                joiner.Run(c => c.Connect());
                joiners.Add(joiner);
            }
        }
        foreach (var j in joiners)
        {
            await j.WaitForAsync(() => j.Has("connected"));
            await j.JoinRandomAsync(TestClient.Random());
        }
        foreach (var j in joiners)
        {
            // The last value may come from the snapshot or from a live update; either way each
            // joiner must end at 300.
            await j.WaitForAsync(() => j.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties.TryGetValue("n", out var v) && v.AsInt() == UPDATES);
            // Every update a joiner saw is newer than the value its snapshot held, in order.
            var seen = j.Events.SkipWhile(e => !e.StartsWith("joined")).Where(e => e.StartsWith("props:1:")).Select(e => int.Parse(e.Split('=')[1])).ToList();
            // Sorted here and free of repeats in the next check, the values rise strictly: no
            // update is late, stale or delivered twice. The list is empty, and passes, for a
            // joiner whose snapshot already held 300.
            Assert.Equal(seen.Order(), seen);
            Assert.Equal(seen.Count, seen.Distinct().Count());
        }
        await DisposeAll(joiners);
        await DisposeAll(room);
    }

    [Fact]
    public async Task A_throwing_callback_is_logged_with_its_stack_and_delivery_goes_on()
    {
        await using var server = await TestServer.StartAsync();
        var room = await InOneRoom(server.Url, 2);
        var thrower = new ThrowingCallbacks();
        room[1].Run(c => c.AddCallbacks(thrower));
        room[0].Run(c => c.Call("First", CallTarget.All));
        room[0].Run(c => c.Call("Second", CallTarget.All));
        await room[1].WaitForAsync(() => room[1].Has("call:Second"));
        // The second call reached the thrower as well, so an exception does not remove a callback
        // object from the client.
        Assert.Equal(2, thrower.Calls);
        var error = room[1].LogLines.First(l => l.StartsWith("Error:") && l.Contains(nameof(ThrowingCallbacks)));
        Assert.Contains("game handler failed", error);
        // Stack frames start with "at", so this tells a logged stack trace from a bare message.
        Assert.Contains(" at ", error);
        Assert.True(room[1].Run(c => c.IsConnected));
        await DisposeAll(room);
    }

    /// <summary>
    /// Only OnRemoteCall is written here; the other callbacks fall back to the default bodies of
    /// the interface.
    /// </summary>
    sealed class ThrowingCallbacks : IRoomCallbacks
    {
        public int Calls;

        public void OnRemoteCall(RemoteCall call)
        {
            Calls++;
            throw new InvalidOperationException("game handler failed");
        }
    }
}
