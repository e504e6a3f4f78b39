using System.Diagnostics;
using Spherefront.Online.Protocol;
using Spherefront.Online.Tests;

namespace Spherefront.Online.Cluster.Tests;

public class FailureTests
{
    /// <summary>Joins through the balancer, sets each player's seat, the master's buffered call and level: a room mid-game.</summary>
    static async Task<TestClient[]> RoomMidGameAsync(Uri url, string lobby, int size, int firstSeat)
    {
        var players = new TestClient[size];
        for (int i = 0; i < size; i++)
        {
            players[i] = await TestClient.ConnectAsync(url, "p" + (firstSeat + i));
            players[i].Run(c => c.AutomaticallySyncScene = true);
            await players[i].JoinRandomAsync(TestClient.Random(lobby: lobby, maxPlayers: size));
            int seat = firstSeat + i;
            players[i].Run(c => c.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { ["Seat"] = seat }));
        }
        players[0].Run(c => c.Call("Ready", CallTarget.AllBuffered, true));
        players[0].Run(c => c.LoadLevel("Arena"));
        foreach (var p in players) await p.WaitForAsync(() => Whole(p, size) && p.Levels.Contains("Arena"), "the room mid-game");
        return players;
    }

    /// <summary>The client is in its room and sees all its players with their seats.</summary>
    static bool Whole(TestClient client, int size) =>
        client.Client.CurrentRoom is { } room && room.AllPlayers.Count == size
        && room.AllPlayers.All(p => !p.IsInactive && p.CustomProperties.ContainsKey("Seat"));

    [Fact]
    public async Task A_node_killed_mid_game_loses_no_room_and_its_players_rejoin_through_another_node_with_their_state()
    {
        const int SIZE = 6;
        await using var cluster = await TestCluster.StartAsync(3, "--log-level", "Information");
        await using var balancer = new LoopbackBalancer(cluster.Nodes.Select(n => n.Url).ToArray());
        var players = (await RoomMidGameAsync(balancer.Url, "kill", SIZE, 0)).Concat(await RoomMidGameAsync(balancer.Url, "kill", SIZE, SIZE)).ToArray();
        try
        {
            var before = players.Select(p => p.Run(c => (Room: c.CurrentRoom!.Name, Actor: c.CurrentRoom.LocalActorNumber, c.UserId))).ToArray();
            Assert.Equal(2, before.Select(b => b.Room).Distinct().Count());
            string first = before[0].Room;
            // Kill the node whose room grain holds the first room: its clients and the room's authority go together.
            int host = Enumerable.Range(0, 3).Single(i => cluster.Nodes[i].Output.Any(l => l.Contains($"joined room {first} as actor 1")));
            int cut = balancer.ConnectionsTo(cluster.Nodes[host].Url);
            Assert.InRange(cut, 1, players.Length - 1);
            var clock = Stopwatch.StartNew();
            cluster.Nodes[host].Kill();
            // The balancer drops the dead node's connections at once; wait until their clients have seen it.
            await players[0].WaitForAsync(() => players.Count(p => p.Has("disconnected:")) == cut, "the cut connections noticed");

            foreach (var (player, i) in players.Select((p, i) => (p, i)))
                await player.WaitForAsync(() => (!player.Has("disconnected:") || player.Count("joined:") == 2)
                    && player.Client.CurrentRoom?.Name == before[i].Room && Whole(player, SIZE), "the room whole again");
            var recovered = clock.Elapsed;

            for (int i = 0; i < players.Length; i++)
            {
                var p = players[i];
                Assert.Equal(before[i], p.Run(c => (c.CurrentRoom!.Name, c.CurrentRoom.LocalActorNumber, c.UserId)));
                // Every player sees every seat as it was set, whichever node it is on now.
                var seats = p.Run(c => c.CurrentRoom!.AllPlayers.ToDictionary(q => q.ActorNumber, q => q.CustomProperties["Seat"].AsInt()));
                var expected = Enumerable.Range(0, players.Length).Where(j => before[j].Room == before[i].Room)
                    .ToDictionary(j => before[j].Actor, j => j);
                Assert.Equal(expected, seats);
            }
            // Those that had to rejoin got the room's buffered call (first heard live) and its level again in their snapshot.
            var rejoined = players.Where(p => p.Has("disconnected:")).ToArray();
            Assert.All(rejoined, p => Assert.Equal(2, p.Count("joined:")));
            Assert.All(rejoined, p => Assert.Equal(1, p.Count("call:Ready:true:1:buffered")));
            Assert.All(rejoined, p => Assert.Equal(2, p.Levels.Count));
            // The first room's grain died with its node and came back from its saved state on another.
            Assert.Contains(cluster.Nodes.Where((_, i) => i != host), n => n.Output.Any(l => l.Contains($"room {first} brought back from storage")));
            Assert.True(recovered < TimeSpan.FromSeconds(20), $"back after {recovered.TotalSeconds:0.0} s, past the slot time");

            // The rooms go on: a call after the recovery reaches all six of the first room.
            players[1].Run(c => c.Call("After", CallTarget.All, 1));
            foreach (var p in players.Take(SIZE)) await p.WaitForAsync(() => p.Has("call:After"), "a call after the recovery");
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task While_redis_restarts_the_nodes_serve_their_rooms_and_a_node_started_after_joins_the_cluster()
    {
        await using var cluster = await TestCluster.StartAsync(3);
        await using var a = await TestClient.ConnectAsync(cluster.Nodes[0].Url, "Ann");
        await using var b = await TestClient.ConnectAsync(cluster.Nodes[1].Url, "Bob");
        await a.JoinRandomAsync(TestClient.Random(lobby: "redis", maxPlayers: 4));
        await b.JoinRandomAsync(TestClient.Random(lobby: "redis", maxPlayers: 4));
        string room = a.Run(c => c.CurrentRoom!.Name);

        var restart = cluster.Redis.RestartAsync(TimeSpan.FromSeconds(4));
        await Task.Delay(500);
        // Redis is down: calls, properties and a join by name through the third node are served all the same.
        b.Run(c => c.Call("During", CallTarget.AllBuffered, 1));
        b.Run(c => c.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { ["Team"] = 2 }));
        await a.WaitForAsync(() => a.Has("call:During:1:2") && a.Has("props:2:Team=2"), "the room served while Redis is down");
        await using var c = await TestClient.ConnectAsync(cluster.Nodes[2].Url, "Cy");
        c.Run(r => r.JoinRoom(room));
        await c.WaitForAsync(() => c.Client.InRoom, "a join while Redis is down");
        await a.WaitForAsync(() => a.Has("entered:3"));
        await restart;

        // Membership is back: a node started now joins the cluster and reaches the room the others hold.
        var late = await cluster.AddNodeAsync();
        await using var d = await TestClient.ConnectAsync(late.Url, "Di");
        d.Run(r => r.JoinRoom(room));
        await d.WaitForAsync(() => d.Client.InRoom, "a join through the new node");
        Assert.Equal([1, 2, 3, 4], d.Run(r => r.CurrentRoom!.AllPlayers.Select(p => p.ActorNumber).ToArray()));
        Assert.Equal(2, d.Run(r => r.CurrentRoom!.AllPlayers.Single(p => p.ActorNumber == 2).CustomProperties["Team"].AsInt()));
        await d.WaitForAsync(() => d.Has("call:During:1:2:buffered"), "the call made while Redis was down");
        d.Run(r => r.Call("Hello", CallTarget.All, 4));
        await a.WaitForAsync(() => a.Has("call:Hello:4:4"), "a call from the new node's player");
    }
}
