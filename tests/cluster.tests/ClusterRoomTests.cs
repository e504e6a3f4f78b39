/*
 * Plays one room through three cluster nodes, with one client connected to each, to show that the
 * node a player uses makes no difference to what they see. The single test is one long sequence:
 * join, exchange properties and calls, load a level, add a late joiner, then overflow the room.
 * Each stage relies on the state left by the one before. Other nodes' news arrives with a delay,
 * so the test waits for recorded events before checking them.
 */
using Spherefront.Online.Protocol;
using Spherefront.Online.Tests;

namespace Spherefront.Online.Cluster.Tests;

public class ClusterRoomTests : IClassFixture<ThreeNodes>
{
    readonly TestCluster m_cluster;

    public ClusterRoomTests(ThreeNodes nodes) => m_cluster = nodes.Cluster;

    Uri Node(int index) => m_cluster.Nodes[index].Url;

    [Fact]
    public async Task Players_of_one_room_on_three_nodes_see_each_others_properties_calls_and_the_masters_level()
    {
        await using var a = await TestClient.ConnectAsync(Node(0), "Ann");
        await using var b = await TestClient.ConnectAsync(Node(1), "Bob");
        await using var c = await TestClient.ConnectAsync(Node(2), "Cy");
        // All the clients share this request; its lobby and the limit of 4 lead them to the same
        // room until it is full.
        var request = TestClient.Random(lobby: "across", maxPlayers: 4);
        await a.JoinRandomAsync(request);
        await b.JoinRandomAsync(request);
        await c.JoinRandomAsync(request);
        string room = a.Run(r => r.CurrentRoom!.Name);
        Assert.Equal(room, b.Run(r => r.CurrentRoom!.Name));
        Assert.Equal(room, c.Run(r => r.CurrentRoom!.Name));
        // Actor numbers follow the order of joining, which the awaited joins above fix as a, b, c.
        Assert.Equal([1, 2, 3], c.Run(r => r.CurrentRoom!.AllPlayers.Select(p => p.ActorNumber).ToArray()));
        await a.WaitForAsync(() => a.Has("entered:3"), "the third player's arrival");

        b.Run(r => r.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { ["Team"] = 2 }));
        c.Run(r => r.Call("Ready", CallTarget.AllBuffered, "Cy", true));
        // The 2 after props is the actor whose property changed; the 3 ending the call is its
        // sender, c.
        await a.WaitForAsync(() => a.Has("props:2:Team=2") && a.Has("call:Ready:'Cy',true:3"), "b's property and c's call on a");
        await c.WaitForAsync(() => c.Has("props:2:Team=2") && c.Has("call:Ready:'Cy',true:3"), "the same on c");

        // Each client has to opt in before the master loads the level, or it would not follow.
        a.Run(r => r.AutomaticallySyncScene = true);
        b.Run(r => r.AutomaticallySyncScene = true);
        c.Run(r => r.AutomaticallySyncScene = true);
        Assert.True(a.Run(r => r.IsMasterClient));
        a.Run(r => r.LoadLevel("Arena"));
        await b.WaitForAsync(() => b.Levels.Contains("Arena"), "the level on b");
        await c.WaitForAsync(() => c.Levels.Contains("Arena"), "the level on c");

        // A late joiner on any node gets the whole room in its snapshot, the buffered call and the level with it.
        await using var d = await TestClient.ConnectAsync(Node(1), "Di");
        // Set before joining, because the level arrives with the join itself.
        d.Run(r => r.AutomaticallySyncScene = true);
        await d.JoinRandomAsync(request);
        Assert.Equal(room, d.Run(r => r.CurrentRoom!.Name));
        Assert.Equal(4, d.Run(r => r.CurrentRoom!.LocalActorNumber));
        Assert.Equal(2, d.Run(r => r.CurrentRoom!.AllPlayers.Single(p => p.ActorNumber == 2).CustomProperties["Team"].AsInt()));
        await d.WaitForAsync(() => d.Has("call:Ready:'Cy',true:3:buffered") && d.Levels.Contains("Arena"), "the buffered call and the level");
        // Its own order: the room first, then what the room holds.
        Assert.Equal(["connected", "joined:" + room, "call:Ready:'Cy',true:3:buffered", "level:Arena"], d.Events.Take(4));
        await a.WaitForAsync(() => a.Has("entered:4"));

        // The room is full at 4: a fifth player through the third node gets a room of its own.
        await using var e = await TestClient.ConnectAsync(Node(2), "Ed");
        await e.JoinRandomAsync(request);
        Assert.NotEqual(room, e.Run(r => r.CurrentRoom!.Name));
        Assert.True(e.Run(r => r.IsMasterClient));
    }
}
