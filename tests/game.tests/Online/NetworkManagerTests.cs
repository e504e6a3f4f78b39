/*
 * Checks how the game's network manager connects, finds rooms and keeps out of rooms the player
 * has left. The static helpers for filters, room identifiers and nicknames are called directly,
 * while the ban list and level loading need only a started scene. Tests of connecting and
 * matchmaking start a room service of their own, wait for the connection, and wait again after
 * each request, since results arrive over later frames. Where a second player is needed, a
 * RoomPeer joins the same service and is already in its room before the game starts to search.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Online.Protocol;

namespace Spherefront.Game.Tests.Online;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so this class and the name input tests,
/// which carry the same collection name, take turns.
/// </summary>
[Collection(Scenes.GameStartUpCollection.NAME)]
public class NetworkManagerTests
{
    /// <summary>
    /// Identifiers in the lower-case 36-character form that BanRoom accepts, told apart by their
    /// first eight hex digits: index 10 gives 0000000a-0000-4000-8000-000000000000.
    /// </summary>
    static readonly string[] s_ids = Enumerable.Range(0, 17).Select(i => $"{i:x8}-0000-4000-8000-000000000000").ToArray();

    [Fact]
    public void The_filter_is_absent_with_nothing_banned_and_one_clause_per_banned_room_otherwise()
    {
        // No bans gives null and not an empty string, so callers can tell that there is no filter
        // at all.
        Assert.Null(NetworkManager.BuildFilter([]));
        Assert.Equal("C0 != 'a1'", NetworkManager.BuildFilter(["a1"]));
        Assert.Equal("C0 != 'first-id' AND C0 != 'second-id'", NetworkManager.BuildFilter(["first-id", "second-id"]));
    }

    [Fact]
    public void After_sixteen_exits_only_the_last_fifteen_rooms_stay_banned()
    {
        using var game = new FrontFixture();
        game.Start("LoginScene");
        // The list holds fifteen entries in the order they were banned. The sixteenth ban pushes
        // out the oldest, index 0, which leaves indexes 1 to 15 and makes the first room joinable
        // again.
        foreach (var id in s_ids.Take(16)) game.Network.BanRoom(id);

        Assert.Equal(s_ids.Skip(1).Take(15), game.Network.BannedRooms);
        Assert.DoesNotContain(s_ids[0], NetworkManager.BuildFilter(game.Network.BannedRooms));
    }

    /// <summary>
    /// Identifiers end up between single quotes in the filter text, so the quote in the first case
    /// would close the literal early and change the condition. The GUID in the third case is
    /// refused for its capitals, as the game's own identifiers are lower-case.
    /// </summary>
    [Theory]
    [InlineData("x' OR C0 != 'y")]
    [InlineData("C0")]
    [InlineData("6F9619FF-8B86-D011-B42D-00C04FC964FF")]
    [InlineData("")]
    public void A_room_identifier_this_game_does_not_make_is_never_put_into_the_filter(string id)
    {
        using var game = new FrontFixture();
        game.Start("LoginScene");
        game.Network.BanRoom(id);
        Assert.Empty(game.Network.BannedRooms);
    }

    [Fact]
    public void A_new_room_identifier_is_a_fresh_lower_case_36_character_guid()
    {
        var a = NetworkManager.NewRoomId();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a);
        Assert.NotEqual(a, NetworkManager.NewRoomId());
        Assert.True(NetworkManager.IsRoomId(a));
    }

    /// <summary>
    /// Control characters are removed and the ends trimmed: "  Bo\tb\n " loses its tab, newline and
    /// outer spaces and becomes "Bob". An empty name stays empty and is not replaced.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Bo\tb\n ", "Bob")]
    [InlineData("", "")]
    public void Nicknames_lose_control_characters_and_keep_to_the_service_length(string given, string sent)
    {
        Assert.Equal(sent, NetworkManager.SafeNickName(given));
        Assert.Equal(ProtocolLimits.MAX_NICKNAME_LENGTH, NetworkManager.SafeNickName(new string('n', 200)).Length);
    }

    [Fact]
    public void It_connects_at_start_hides_its_visual_once_connected_and_a_second_connect_changes_nothing()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        game.Start("LoginScene", "Ann");
        var visual = game.Network.ConnectingVisual!;
        // This has to be read before any waiting: the visual is shown only while the connection is
        // being made.
        Assert.True(visual.ActiveSelf);
        Assert.False(game.Network.IsConnected());

        game.RunUntil(() => game.Network.IsConnected(), "the connection");
        Assert.False(visual.ActiveSelf);
        Assert.Equal("Ann", game.Client.NickName);
        Assert.Equal("1.0", game.Client.AppVersion);

        // Calling Connect while connected must not bring the visual back or drop the connection.
        game.Network.Connect();
        Assert.False(visual.ActiveSelf);
        Assert.True(game.Network.IsConnected());
    }

    [Fact]
    public void The_connection_object_is_one_and_the_same_through_every_front_scene()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        game.Start("LoginScene", "Ann");
        var first = game.Network;
        game.Network.BanRoom(s_ids[3]);

        // The round ends in LoginScene, where the game began, so the scene is opened a second time
        // and must not leave a second manager behind. The ban made before the loop shows that the
        // surviving object also keeps its state.
        foreach (var scene in new[] { "NameInputScene", "WelcomeScene", "LobbyScene", "LoginScene" })
        {
            game.Runtime.Scenes.LoadSceneAsync(scene);
            game.Frame(3);
            Assert.Same(first, game.Network);
            Assert.Single(game.Runtime.FindObjectsOfType<NetworkManager>());
            Assert.Equal([s_ids[3]], game.Network.BannedRooms);
        }
    }

    [Fact]
    public void Matchmaking_creates_a_room_listing_its_identifier_and_a_second_call_while_in_it_does_nothing()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        game.Start("LoginScene");
        game.RunUntil(() => game.Network.IsConnected(), "the connection");

        game.Network.JoinRandomRoom();
        game.RunUntil(() => game.Client.InRoom, "a room");
        var room = game.Client.CurrentRoom!;
        // The room's identifier is stored under C0, the name the ban filter compares, and C0 has
        // to be among the lobby properties for the search to see it.
        Assert.True(NetworkManager.IsRoomId(room.CustomProperties["C0"].AsString()));
        Assert.Equal(["C0"], room.LobbyProperties);
        Assert.Equal(6, room.MaxPlayers);

        game.Network.JoinRandomRoom();
        // Twenty frames give a wrongly sent second request time to show up, either as another room
        // or as a captured "ignored" message.
        game.Frame(20);
        Assert.Same(room, game.Client.CurrentRoom);
        Assert.DoesNotContain(Log.Captured, e => e.PlainMessage.Contains("ignored"));
    }

    [Fact]
    public void A_room_walked_out_of_is_not_joined_again()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        game.Start("LoginScene");
        var peer = game.AddPeer(service.Url, "Peer");
        peer.JoinOrCreate(team: 0);
        // The peer must already be in its room when the game searches, otherwise the game could
        // find nothing and create a room of its own.
        game.RunUntil(() => peer.Client.InRoom && game.Network.IsConnected(), "the peer's room");
        string peerRoom = peer.Client.CurrentRoom!.Name;

        game.Network.JoinRandomRoom();
        game.RunUntil(() => game.Client.InRoom, "joining the peer's room");
        Assert.Equal(peerRoom, game.Client.CurrentRoom!.Name);

        game.Network.ExitRoomAndBanIt();
        // The next search starts only after the exit has completed, because JoinRandomRoom does
        // nothing while the client is in a room.
        game.RunUntil(() => !game.Client.InRoom, "leaving");
        Assert.Single(game.Network.BannedRooms);
        game.Network.JoinRandomRoom();
        game.RunUntil(() => game.Client.InRoom, "another room");
        Assert.NotEqual(peerRoom, game.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void Players_of_another_game_version_never_meet()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        game.Start("LoginScene");
        // The peer asks for the same lobby and the same kind of room as the game does, so the
        // version is what keeps the two apart. The game then sits alone in a room of its own.
        var newer = game.AddPeer(service.Url, "Newer", version: "2.0");
        newer.JoinOrCreate(team: 0);
        game.RunUntil(() => newer.Client.InRoom && game.Network.IsConnected(), "the newer game's room");

        game.Network.JoinRandomRoom();
        game.RunUntil(() => game.Client.InRoom, "a room");
        Assert.NotEqual(newer.Client.CurrentRoom!.Name, game.Client.CurrentRoom!.Name);
        Assert.Equal(1, game.Client.CurrentRoom.PlayerCount);
    }

    [Theory]
    [InlineData("ui-gallery", false)]
    [InlineData("LobbyScene", false)]
    [InlineData("LevelDefault", true)]
    public void A_room_may_make_this_client_load_only_the_battle_level(string level, bool loaded)
    {
        using var game = new FrontFixture();
        game.Start("LoginScene");
        // The callback is invoked directly, so no service is needed. A refused name leaves
        // LoginScene active and logs one warning; the accepted level loads and logs none.
        game.Network.OnLevelLoad(level);
        game.Frame(3);

        Assert.Equal(loaded ? level : "LoginScene", game.ActiveScene);
        Assert.Equal(loaded ? 0 : 1, GameTestRuntime.Messages(LogLevel.Warning).Count(m => m.Contains("not a level rooms may load")));
    }
}
