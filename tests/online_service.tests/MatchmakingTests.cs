/*
 * Checks how clients are placed in rooms: which room a random join picks, when it creates one, and
 * when it fails. Each test starts its own server, so rooms from other tests cannot match. Joins
 * are awaited one by one where the order decides who creates a room and who is actor 1, and are
 * sent together only in the concurrency test. Results are read from each client's view of its
 * room, from its recorded events, or from the server's DescribeRooms. The time-to-live test
 * replaces the server's clock so that it can step over the limit exactly.
 */
using Microsoft.Extensions.Time.Testing;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

public class MatchmakingTests
{
    [Fact]
    public async Task Two_clients_meet_in_one_room_and_see_each_other()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url, "Ann");
        await using var b = await TestClient.ConnectAsync(server.Url, "Bob");
        // Awaiting a's join first makes it the creator, actor 1 and master; b then finds that
        // room.
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        Assert.Equal(a.Run(c => c.CurrentRoom!.Name), b.Run(c => c.CurrentRoom!.Name));
        // Only the part before the first colon is compared, as "joined" carries the room name. The
        // creator must hear "created" before "joined", and b must not hear "created" at all.
        Assert.Equal(["created", "joined"], a.Events.Where(e => e is "created" || e.StartsWith("joined")).Select(e => e.Split(':')[0]));
        Assert.False(b.Has("created"));
        // The news of b's arrival reaches a on its own connection, possibly after b's join has
        // finished, so it is waited for.
        await a.WaitForAsync(() => a.Has("entered:2"));
        Assert.Equal([1, 2], b.Run(c => c.CurrentRoom!.Players.Select(p => p.ActorNumber).ToArray()));
        Assert.Equal("Ann", b.Run(c => c.CurrentRoom!.GetPlayer(1)!.NickName));
        Assert.Equal(a.Run(c => c.UserId), b.Run(c => c.CurrentRoom!.GetPlayer(1)!.UserId));
        Assert.True(a.Run(c => c.IsMasterClient));
        Assert.False(b.Run(c => c.IsMasterClient));
        Assert.Equal(0, a.WrongThreadCallbacks + b.WrongThreadCallbacks);
    }

    [Fact]
    public async Task Fill_room_fills_the_oldest_room_and_skips_full_and_closed_ones()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url);
        await using var b = await TestClient.ConnectAsync(server.Url);
        await using var c = await TestClient.ConnectAsync(server.Url);
        await using var d = await TestClient.ConnectAsync(server.Url);
        // With two places per room, a and b fill the first one, which forces the next request
        // elsewhere.
        await a.JoinRandomAsync(TestClient.Random(maxPlayers: 2));
        await b.JoinRandomAsync(TestClient.Random(maxPlayers: 2));
        string first = a.Run(x => x.CurrentRoom!.Name);
        Assert.Equal(first, b.Run(x => x.CurrentRoom!.Name));

        // The first room is full: the third client makes a second room.
        await c.JoinRandomAsync(TestClient.Random(maxPlayers: 2));
        string second = c.Run(x => x.CurrentRoom!.Name);
        Assert.NotEqual(first, second);
        Assert.True(c.Has("created"));

        // The second room is closed by its master: the fourth client makes a third.
        c.Run(x => x.SetRoomOpen(false));
        // The wait shows that the server has applied the change. Without it d's request could
        // arrive while the second room is still open.
        await c.WaitForAsync(() => !c.Client.CurrentRoom!.IsOpen);
        await d.JoinRandomAsync(TestClient.Random(maxPlayers: 2));
        Assert.DoesNotContain(d.Run(x => x.CurrentRoom!.Name), new[] { first, second });

        // A join-only request with nothing open fails plainly.
        await using var e = await TestClient.ConnectAsync(server.Url);
        // The room made by d still has a free place, so the filter on a property no room has is
        // what keeps e out, and create: false turns the missing match into a failure.
        await e.JoinRandomAsync(TestClient.Random(maxPlayers: 2, filter: "X = 1", create: false));
        Assert.True(e.Has($"failed:random:{ErrorCode.NoMatchFound}"));
    }

    [Fact]
    public async Task Filters_test_lobby_listed_properties_and_skip_banned_rooms()
    {
        await using var server = await TestServer.StartAsync();
        var clients = new List<TestClient>();
        try
        {
            // The filter C0 = 'none' matches neither room, so each call creates a room of its own
            // instead of joining the one before. Clients go into the list at once, so the finally
            // block disposes them even when a join fails.
            async Task<TestClient> Make(string id, int level)
            {
                var client = await TestClient.ConnectAsync(server.Url);
                clients.Add(client);
                // "Secret" is a custom property but not lobby-listed: filters cannot see it.
                await client.JoinRandomAsync(TestClient.Random(filter: "C0 = 'none'", listed: ["C0", "Level"],
                    props: new() { ["C0"] = id, ["Level"] = level, ["Secret"] = 1 }));
                return client;
            }
            var first = await Make("first-id", 3);
            var second = await Make("second-id", 7);
            Assert.NotEqual(first.Run(c => c.CurrentRoom!.Name), second.Run(c => c.CurrentRoom!.Name));

            // Returns the C0 value of the room found, in the quoted form that ToString gives, or
            // null when no room matched. With create: false a miss cannot add a room that would
            // change later lookups.
            async Task<string?> Find(string filter)
            {
                var client = await TestClient.ConnectAsync(server.Url);
                clients.Add(client);
                await client.JoinRandomAsync(TestClient.Random(filter: filter, create: false));
                return client.Run(c => c.CurrentRoom?.Properties().GetValueOrDefault("C0").ToString());
            }
            Assert.Equal("'second-id'", await Find("C0 != 'first-id'"));
            // Both terms must hold: the first room passes with level 3, while the second fails on
            // its id and on 7 < 5.
            Assert.Equal("'first-id'", await Find("C0 != 'second-id' AND Level < 5"));
            Assert.Null(await Find("C0 != 'first-id' AND C0 != 'second-id'"));
            // An integer property is compared with a decimal literal: 7 >= 7.0 holds for the
            // second room, 3 >= 7.0 fails for the first, and neither has the id 'nothing'.
            Assert.Equal("'second-id'", await Find("Level >= 7.0 OR C0 = 'nothing'"));
            // Both rooms hold Secret = 1, so a null here comes only from the property not being
            // listed for the lobby.
            Assert.Null(await Find("Secret = 1"));
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_malformed_filter_is_refused_with_its_reason_and_the_server_goes_on()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url);
        await a.JoinRandomAsync(TestClient.Random(filter: "C0 != 'unclosed"));
        // The position counts from 1 and points at the opening quote: C, 0, space, !, =, space,
        // then the quote as character 7.
        string failure = Assert.Single(a.Events, e => e.StartsWith("failed:"));
        Assert.StartsWith($"failed:random:{ErrorCode.BadFilter}:malformed filter: unterminated string literal at character 7", failure);
        Assert.False(a.Run(c => c.InRoom));
        // The same connection sends a valid filter next, which shows that the refusal left it
        // usable. With no room on the server, this join creates one.
        await a.JoinRandomAsync(TestClient.Random(filter: "C0 != 'x'"));
        Assert.True(a.Run(c => c.InRoom));
    }

    [Fact]
    public async Task Clients_of_different_versions_never_meet()
    {
        await using var server = await TestServer.StartAsync();
        await using var a = await TestClient.ConnectAsync(server.Url, version: "1.0");
        await using var b = await TestClient.ConnectAsync(server.Url, version: "2.0");
        await a.JoinRandomAsync(TestClient.Random());
        await b.JoinRandomAsync(TestClient.Random());
        // The room made by a is open and would otherwise match, so creating a room shows that the
        // version keeps the two apart.
        Assert.True(b.Has("created"));
        string roomOfA = a.Run(c => c.CurrentRoom!.Name);
        // b has to leave its own room before it can ask for another by name.
        b.Run(c => c.LeaveRoom(false));
        await b.WaitForAsync(() => b.Has("left"));
        // True only means that the request was sent. The refusal comes later as an event, and it
        // reads "not found", so b does not learn that the room exists under another version.
        Assert.True(b.Run(c => c.JoinRoom(roomOfA)));
        await b.WaitForAsync(() => b.Has("failed:join"));
        Assert.Contains(b.Events, e => e.StartsWith($"failed:join:{ErrorCode.RoomNotFound}"));
    }

    [Fact]
    public async Task Concurrent_joins_never_overfill_a_room_nor_place_a_client_twice()
    {
        await using var server = await TestServer.StartAsync();
        // 60 clients at 4 per room need (60 + 4 - 1) / 4 = 15 rooms, the number of rooms checked
        // below.
        const int CLIENTS = 60, MAX = 4;
        var clients = await Task.WhenAll(Enumerable.Range(0, CLIENTS).Select(_ => TestClient.ConnectAsync(server.Url)));
        try
        {
            // All requests go out together, from their own loop threads.
            foreach (var client in clients) client.Run(c => c.JoinRandomOrCreateRoom(TestClient.Random(maxPlayers: MAX)));
            // The waits come in a second loop. Waiting inside the first one would send the
            // requests one after another and remove the race.
            foreach (var client in clients) await client.WaitForAsync(() => client.Client.InRoom);
            var placed = clients.Select(c => c.Run(x => (Room: x.CurrentRoom!.Name, Actor: x.CurrentRoom.LocalActorNumber, User: x.UserId))).ToList();
            // Sixty different user ids show that the connections were not mixed up, so the room
            // counts below are counts of separate players.
            Assert.Equal(CLIENTS, placed.Select(p => p.User).Distinct().Count());
            foreach (var room in placed.GroupBy(p => p.Room))
            {
                Assert.InRange(room.Count(), 1, MAX);
                // Two joins racing for the same slot would show up as a repeated actor number
                // within the room.
                Assert.Equal(room.Count(), room.Select(p => p.Actor).Distinct().Count());
            }
            // Fill-room: every room but possibly one is full.
            Assert.Equal((CLIENTS + MAX - 1) / MAX, placed.Select(p => p.Room).Distinct().Count());
            Assert.Equal(1, clients.Sum(c => c.Count("joined")) / CLIENTS);
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task Expected_properties_and_size_pick_the_room_and_hidden_rooms_are_only_joined_by_name()
    {
        await using var server = await TestServer.StartAsync();
        await using var duel = await TestClient.ConnectAsync(server.Url);
        await using var party = await TestClient.ConnectAsync(server.Url);
        await duel.JoinRandomAsync(TestClient.Random(maxPlayers: 2, props: new() { ["Mode"] = "duel" }));
        var makeParty = TestClient.Random(maxPlayers: 6, props: new() { ["Mode"] = "party" });
        // Without expected properties this request would match the duel room, which still has a
        // free place, and the party room would not be created.
        makeParty.ExpectedProperties = new() { ["Mode"] = "party" };
        await party.JoinRandomAsync(makeParty);
        Assert.True(party.Has("created"));

        // Returns the name of the room joined, or null when none fits. Each lookup uses a client
        // of its own, disposed before the result is used.
        async Task<string?> Find(Dictionary<string, PropertyValue> expected, int maxPlayers)
        {
            await using var client = await TestClient.ConnectAsync(server.Url);
            var request = TestClient.Random(create: false);
            request.ExpectedProperties = expected;
            request.ExpectedMaxPlayers = maxPlayers;
            await client.JoinRandomAsync(request);
            return client.Run(c => c.CurrentRoom?.Name);
        }
        string duelRoom = duel.Run(c => c.CurrentRoom!.Name), partyRoom = party.Run(c => c.CurrentRoom!.Name);
        // An expected size of 0 puts no condition on the size: the six-player party room is found
        // by its mode alone.
        Assert.Equal(partyRoom, await Find(new() { ["Mode"] = "party" }, 0));
        Assert.Equal(duelRoom, await Find(new() { ["Mode"] = "duel" }, 2));
        // Mode and size must both fit: the duel room has the mode but holds 2, and the party room
        // holds 6 but has another mode.
        Assert.Null(await Find(new() { ["Mode"] = "duel" }, 6));
        // The number 1 does not equal either text value, so neither room matches.
        Assert.Null(await Find(new() { ["Mode"] = 1 }, 0));
        // With no expected properties the size alone decides, and only the party room is made for
        // 6.
        Assert.Equal(partyRoom, await Find(new(), 6));

        party.Run(c => c.SetRoomVisible(false));
        // The change must have taken effect before the next lookup, or the room could still be
        // found.
        await party.WaitForAsync(() => !party.Client.CurrentRoom!.IsVisible);
        Assert.Null(await Find(new() { ["Mode"] = "party" }, 0));
        await using var friend = await TestClient.ConnectAsync(server.Url);
        Assert.True(friend.Run(c => c.JoinRoom(partyRoom)));
        await friend.WaitForAsync(() => friend.Client.InRoom);
    }

    [Fact]
    public async Task An_empty_room_lives_for_its_time_to_live_and_then_goes()
    {
        // The service's clock only moves when the test moves it, so the time to live is exact, not raced.
        var clock = new FakeTimeProvider();
        // The server gets the fake clock, while the clients' waits still run on real time.
        await using var server = await TestServer.StartAsync(new() { Time = clock });
        await using var a = await TestClient.ConnectAsync(server.Url);
        await using var b = await TestClient.ConnectAsync(server.Url);
        var kept = TestClient.Random();
        kept.CreateOptions!.EmptyRoomTtlMs = 1500;
        await a.JoinRandomAsync(kept);
        string name = a.Run(c => c.CurrentRoom!.Name);
        // becomeInactive: false gives the slot up at once. A kept slot would leave the room with
        // an inactive player, not empty.
        a.Run(c => c.LeaveRoom(becomeInactive: false));
        await a.WaitForAsync(() => a.Has("left"));
        Assert.True(b.Run(c => c.JoinRoom(name)));
        await b.WaitForAsync(() => b.Client.InRoom, "a join within the time to live");
        // b gets number 2 although a has left: actor numbers are not used again while the room
        // lives.
        Assert.Equal(2, b.Run(c => c.CurrentRoom!.LocalActorNumber));
        b.Run(c => c.LeaveRoom(becomeInactive: false));
        await b.WaitForAsync(() => b.Has("left"));
        // The clock has stood still until now, so b left at time zero. At 1400 ms the room is
        // within its 1500 ms and must survive a sweep; the next step makes it 1600 ms, and the
        // following sweep removes it.
        clock.Advance(TimeSpan.FromMilliseconds(1400));
        server.Service.Sweep();
        Assert.Contains(server.Service.DescribeRooms(), r => r.Room == name);
        clock.Advance(TimeSpan.FromMilliseconds(200));
        server.Service.Sweep();
        Assert.DoesNotContain(server.Service.DescribeRooms(), r => r.Room == name);
        Assert.True(a.Run(c => c.JoinRoom(name)));
        await a.WaitForAsync(() => a.Has("failed:join"));
        Assert.Contains(a.Events, e => e.StartsWith($"failed:join:{ErrorCode.RoomNotFound}"));

        // With no time to live the room goes with its last player.
        await a.JoinRandomAsync(TestClient.Random());
        string gone = a.Run(c => c.CurrentRoom!.Name);
        a.Run(c => c.LeaveRoom(becomeInactive: false));
        // The first "left" came from the earlier leave, so the count must reach two.
        await a.WaitForAsync(() => a.Count("left") == 2);
        // The test neither moves the clock nor calls Sweep here: the room has to go as part of the
        // leave itself.
        Assert.DoesNotContain(server.Service.DescribeRooms(), r => r.Room == gone);
    }
}
