/*
 * Sends 300 join requests at once into a three-node cluster and judges the resulting rooms by what
 * the clients themselves report. The peers all connect first, then join from parallel threads, and
 * the rooms are read after a pause, grouped by room name. The cluster comes from a class fixture,
 * so a test here must leave its nodes running.
 */
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Cluster.Tests;

public class MatchmakingTests : IClassFixture<ThreeNodes>
{
    readonly TestCluster m_cluster;

    public MatchmakingTests(ThreeNodes nodes) => m_cluster = nodes.Cluster;

    [Fact]
    public async Task Three_hundred_joins_at_once_through_three_nodes_fill_rooms_of_six_none_over_and_nobody_twice()
    {
        const int CLIENTS = 300, SIZE = 6;
        // The index modulo 3 puts 100 peers on each node, so players of one room can come through
        // different nodes.
        var peers = Enumerable.Range(0, CLIENTS).Select(i => new StormPeer(m_cluster.Nodes[i % 3].Url, "p" + i)).ToArray();
        try
        {
            foreach (var peer in peers) peer.Client.Connect();
            await Task.WhenAll(peers.Select(p => p.Connected.Task)).WaitAsync(TimeSpan.FromSeconds(60));
            var request = new JoinRandomRequest
            {
                Lobby = new LobbyRef("storm", LobbyKind.SqlFilter),
                Mode = MatchmakingMode.FillRoom,
                CreateOptions = new RoomOptions { MaxPlayers = SIZE },
            };
            Parallel.ForEach(peers, p => Assert.True(p.Client.JoinRandomOrCreateRoom(request)));
            // A refused join faults its peer's Joined task and surfaces here as that error; only a
            // peer with no answer leads to the timeout, which is rethrown with the count of such
            // peers and the nodes' last output.
            try { await Task.WhenAll(peers.Select(p => p.Joined.Task)).WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException) { throw new TimeoutException($"{peers.Count(p => !p.Joined.Task.IsCompleted)} not placed; " + m_cluster.Logs()); }
            // Let the last arrivals' news reach everybody before reading the rooms.
            await Task.Delay(1000);

            var byRoom = peers.GroupBy(p => p.Client.CurrentRoom!.Name).ToList();
            var users = peers.Select(p => p.Client.UserId).ToList();
            Assert.Equal(CLIENTS, users.Distinct().Count());
            Assert.All(byRoom, room => Assert.InRange(room.Count(), 1, SIZE));
            // Fill-room through one lobby authority: every room full, none left half-empty by a race.
            Assert.Equal(CLIENTS / SIZE, byRoom.Count);
            foreach (var room in byRoom)
            {
                // Sorted on both sides, because only membership is compared, not the order in
                // which a client lists players.
                var members = room.Select(p => p.Client.UserId).OrderBy(u => u).ToArray();
                // Every member sees the same players, and exactly the ones that think they are in this room.
                foreach (var peer in room)
                {
                    var seen = peer.Client.CurrentRoom!.AllPlayers.Select(p => p.UserId).OrderBy(u => u).ToArray();
                    Assert.Equal(members, seen);
                }
                // Actor numbers must run from 1 without gap or repeat: a room of six has to give 1
                // to 6, so a number handed out twice fails.
                Assert.Equal(Enumerable.Range(1, room.Count()), room.Select(p => p.Client.CurrentRoom!.LocalActorNumber).Order());
            }
        }
        finally
        {
            await Task.WhenAll(peers.Select(p => p.DisposeAsync().AsTask()));
        }
    }
}
