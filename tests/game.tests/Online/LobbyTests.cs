/*
 * Drives the game's lobby against a room service started inside each test, with bare clients
 * standing in for the other players. The usual path is to start the service, create the fixture,
 * enter the lobby, add peers before or after that depending on who should be master, then act and
 * run frames until the effect has travelled through the service. Waits poll with a wall-clock
 * limit, while checks that nothing happens run a fixed number of frames first. The service is
 * declared before the game, so it is disposed last, after the clients have closed.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Spherefront.Game.Tests.Online;

/// <summary>The lobby against a real room service: this game, and other players' bare clients as peers.</summary>
[Collection(Scenes.GameStartUpCollection.NAME)]
public class LobbyTests
{
    /// <summary>
    /// Returns once the game is in a room and the loading visual is gone. The controller belongs to
    /// this load of the scene, so a test that comes back from a battle has to look it up again.
    /// </summary>
    static LobbySceneController EnterLobby(FrontFixture game, string name = "Ann")
    {
        game.Start("LobbyScene", name);
        var lobby = game.Controller<LobbySceneController>();
        game.RunUntil(() => game.Client.InRoom && !lobby.Loading!.ActiveSelf, "the lobby to join a room");
        return lobby;
    }

    /// <summary>Peers that are in a room together, the first of them its master.</summary>
    static List<RoomPeer> PeersInRoom(FrontFixture game, TestRoomService service, params int[] teams)
    {
        // Each peer is in the room before the next one is added, so the list follows the join
        // order. Call this before the game enters the lobby: the final wait expects exactly as
        // many players as there are peers.
        var peers = new List<RoomPeer>();
        foreach (int team in teams)
        {
            var peer = game.AddPeer(service.Url, $"Peer{peers.Count + 1}");
            peer.JoinOrCreate(team);
            game.RunUntil(() => peer.Client.InRoom, "a peer's room");
            peer.SetTeam(team);
            peers.Add(peer);
        }
        // A joining game picks its side from the teams of the others, so every peer must first see
        // the team property of all of them.
        game.RunUntil(() => peers.All(p => p.Client.CurrentRoom!.PlayerCount == peers.Count
            && p.Client.CurrentRoom.Players.All(q => q.CustomProperties.ContainsKey(LobbySceneController.TEAM_ID_KEY))), "the peers' teams");
        return peers;
    }

    /// <summary>
    /// An empty user id marks a line that no player occupies.
    /// </summary>
    static IEnumerable<LobbyPlayerLine> Filled(LobbyPlayerLine[] lines) => lines.Where(l => l.userId.Length > 0);

    /// <summary>
    /// Valid only while the game is in a room, as there is no local player to ask otherwise.
    /// </summary>
    static int LocalTeam(FrontFixture game, LobbySceneController lobby) => lobby.TeamId(game.Client.LocalPlayer!);

    [Fact]
    public void Leave_on_the_pause_card_brings_a_player_in_a_room_back_to_the_lobby()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var lobby = EnterLobby(game);
        // Alone in the room, a single press is enough to start the battle.
        lobby.OnReady();
        game.RunUntil(() => game.ActiveScene == GameScenes.LEVEL_DEFAULT, "the battle");
        game.Frame(3);

        var pause = game.Runtime.FindObjectOfType<PauseCard>()!;
        pause.Open();
        // Pausing stops the time scale, which has to be back at 1 in the lobby or whatever runs on
        // scaled time there would stand still.
        Assert.Equal(0f, Time.TimeScale);
        pause.Leave();
        game.RunUntil(() => game.ActiveScene == GameScenes.LOBBY_SCENE, "the lobby");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.Client.InRoom);
    }

    [Fact]
    public void Back_in_the_lobby_after_a_battle_a_newcomer_meets_the_player_in_a_fresh_room()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var lobby = EnterLobby(game);
        // The name is kept to tell the battle's room from the one the lobby finds afterwards.
        string battleRoom = game.Client.CurrentRoom!.Name;
        lobby.OnReady();
        game.RunUntil(() => game.ActiveScene == GameScenes.LEVEL_DEFAULT, "the battle");
        game.Frame(3);
        game.Runtime.FindObjectOfType<PauseCard>()!.Leave();
        game.RunUntil(() => game.ActiveScene == GameScenes.LOBBY_SCENE, "the lobby");
        // The lobby scene was loaded a second time, so the controller from before the battle is no
        // longer the one on screen.
        lobby = game.Controller<LobbySceneController>();
        // Being in a room is not enough here, because the client may still be in the battle's room
        // when the lobby appears.
        game.RunUntil(() => game.Client.CurrentRoom is { } r && r.Name != battleRoom && !lobby.Loading!.ActiveSelf, "a fresh room");
        Assert.True(game.Client.CurrentRoom!.IsOpen);

        // Somebody starting the game now joins this player instead of sitting alone, and is not sent into the
        // battle the player already left, nor shown the player as ready.
        var peer = game.AddPeer(service.Url, "Peer");
        peer.JoinOrCreate(0);
        game.RunUntil(() => peer.Client.InRoom && Filled(lobby.FirstTeamLines).Count() + Filled(lobby.SecondTeamLines).Count() == 2, "both lines");
        Assert.Equal(game.Client.CurrentRoom!.Name, peer.Client.CurrentRoom!.Name);
        // Half a second of game time gives a stray level load or readiness call the chance to
        // arrive before the checks that there is none.
        game.Frame(30);
        Assert.Empty(peer.Levels);
        Assert.DoesNotContain(peer.Calls, c => c.Method == LobbySceneController.ON_PLAYER_READY);
        Assert.Empty(lobby.ReadyPlayers);
    }

    [Fact]
    public void Alone_in_a_room_one_press_of_ready_starts_the_battle()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var lobby = EnterLobby(game);
        // Single also proves that no second line is filled in either column.
        Assert.Equal("Ann", Assert.Single(Filled(lobby.FirstTeamLines).Concat(Filled(lobby.SecondTeamLines))).PlayerName!.Value);
        Assert.Equal(LobbySceneController.SOLO_READY_TEXT, lobby.ReadyButtonText!.Value);

        lobby.OnReady();
        game.RunUntil(() => game.ActiveScene == GameScenes.LEVEL_DEFAULT, "the battle");

        var host = game.Runtime.FindObjectOfType<GameSimulation>()!;
        // A battle entered from the lobby starts paused and with its hints, unlike the one the
        // test runtime starts directly.
        Assert.True(host.startPaused);
        Assert.True(host.showHelpMessages);
        // The room is closed once the battle starts, so nobody can join it any more.
        Assert.False(game.Client.CurrentRoom!.IsOpen);
        // The connection lives on into the battle.
        Assert.True(game.Network.IsConnected());
        // Counting the loads catches a battle that was started twice, which the active scene alone
        // would not show.
        Assert.Equal(1, game.Loads.Count(n => n == GameScenes.LEVEL_DEFAULT));
    }

    [Fact]
    public void With_two_players_the_battle_waits_for_both_and_then_starts_for_both()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        // The game makes the room, so it is the master client that starts the battle.
        var lobby = EnterLobby(game);
        var peer = game.AddPeer(service.Url, "Peer");
        peer.JoinOrCreate(0);
        game.RunUntil(() => Filled(lobby.FirstTeamLines).Count() + Filled(lobby.SecondTeamLines).Count() == 2, "both lines");
        Assert.True(game.Client.IsMasterClient);
        // The label differs from the solo one as soon as a second player is in the room.
        Assert.Equal(LobbySceneController.READY_TEXT, lobby.ReadyButtonText!.Value);

        lobby.OnReady();
        game.RunUntil(() => lobby.ReadyPlayers.Count == 1, "the game's readiness");
        // One of two players is ready, so nothing may start; the frames leave time for a wrong
        // start to show.
        game.Frame(30);
        Assert.Equal("LobbyScene", game.ActiveScene);
        Assert.Empty(peer.Levels);
        var ownLine = Filled(lobby.FirstTeamLines).Concat(Filled(lobby.SecondTeamLines)).Single(l => l.userId == game.Client.UserId);
        Assert.True(ownLine.ReadyElements.All(e => e.ActiveSelf));

        // The peer's own call completes the set, and the game as master then starts the level for
        // both.
        peer.SendReady(peer.UserId, true);
        game.RunUntil(() => game.ActiveScene == GameScenes.LEVEL_DEFAULT && peer.Levels.Count > 0, "the battle on both");
        // The whole list is compared, so a second start message to the peer would fail as well.
        Assert.Equal([GameScenes.LEVEL_DEFAULT], peer.Levels);
        Assert.False(peer.Client.CurrentRoom!.IsOpen);
    }

    [Fact]
    public void A_player_whose_battle_configuration_differs_is_named_in_the_lobby_and_the_battle_does_not_start()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var lobby = EnterLobby(game);
        var peer = game.AddPeer(service.Url, "Peer");
        peer.JoinOrCreate(0);
        game.RunUntil(() => peer.Client.InRoom, "the peer's room");
        peer.SetTeam(0);
        // The peer publishes its own configuration value over the room, and the lobby compares it
        // with the game's.
        peer.Client.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { [VersusRoom.PLAYER_CONFIG_KEY] = "0000000000000000" });
        var status = game.Label("Status");
        game.RunUntil(() => status.Value.Contains("differs", StringComparison.Ordinal), "the lobby to say so");
        // The wait above looks only for one word; this checks the full sentence with the peer's
        // name in it.
        Assert.Equal("Your battle configuration differs from Peer's: the battle cannot start until it is the same", status.Value);

        lobby.OnReady();
        peer.SendReady(peer.UserId, true);
        // With both players ready the battle would normally start, so only the differing
        // configuration can be what holds it back.
        game.RunUntil(() => lobby.ReadyPlayers.Count == 2, "both ready");
        game.Frame(60);
        Assert.Equal("LobbyScene", game.ActiveScene);
        Assert.Empty(peer.Levels);
    }

    [Fact]
    public void When_the_master_leaves_while_everybody_else_is_ready_the_new_master_starts_the_battle()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        // Join order: the master peer, then the game, then a third player; the game is next in line.
        var master = PeersInRoom(game, service, 0)[0];
        var lobby = EnterLobby(game);
        var third = game.AddPeer(service.Url, "Third");
        third.JoinOrCreate(1);
        game.RunUntil(() => game.Client.CurrentRoom!.PlayerCount == 3, "three players");
        // The first peer opened the room and is its master, so the game cannot start the battle by
        // itself yet.
        Assert.False(game.Client.IsMasterClient);

        lobby.OnReady();
        third.SendReady(third.UserId, true);
        // Two of three are ready. The master never presses, which keeps the battle waiting until
        // it leaves.
        game.RunUntil(() => lobby.ReadyPlayers.Count == 2, "both ready");
        game.Frame(10);
        Assert.Equal("LobbyScene", game.ActiveScene);

        // The peer leaves for good instead of staying as an inactive player, so it no longer
        // counts and its role passes on.
        master.Client.LeaveRoom(becomeInactive: false);
        // Everybody left is ready now, and the third player's single level message shows that the
        // game started the battle for the room and not just for itself.
        game.RunUntil(() => game.ActiveScene == GameScenes.LEVEL_DEFAULT && third.Levels.Count == 1, "the new master's battle");
        Assert.True(game.Client.IsMasterClient);
    }

    [Fact]
    public void A_ready_master_whose_partner_leaves_starts_the_battle_alone()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var lobby = EnterLobby(game);
        var peer = game.AddPeer(service.Url, "Peer");
        peer.JoinOrCreate(0);
        // The shared label proves that the lobby has noticed the peer. A press before that would
        // count as a solo one and start the battle at once.
        game.RunUntil(() => lobby.ReadyButtonText!.Value == LobbySceneController.READY_TEXT, "the shared ready label");
        lobby.OnReady();
        game.RunUntil(() => lobby.ReadyPlayers.Count == 1, "ready");
        Assert.True(game.Client.IsMasterClient);

        // The lines' update checks readiness before the label takes anything back: everybody left is ready.
        peer.Client.LeaveRoom(becomeInactive: false);
        game.RunUntil(() => game.ActiveScene == GameScenes.LEVEL_DEFAULT, "the battle");
        // The departure must lead to one start, not to one for each update that finds everybody
        // ready.
        Assert.Equal(1, game.Loads.Count(n => n == GameScenes.LEVEL_DEFAULT));
    }

    [Fact]
    public void A_ready_player_left_alone_by_the_master_is_no_longer_ready_and_shown_so()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        // The peer is in the room first and so is its master; this is what sets the case apart
        // from the one where the game is master itself.
        var master = PeersInRoom(game, service, 0)[0];
        var lobby = EnterLobby(game);
        game.RunUntil(() => lobby.ReadyButtonText!.Value == LobbySceneController.READY_TEXT, "the shared ready label");
        lobby.OnReady();
        game.RunUntil(() => lobby.ReadyPlayers.Count == 1, "ready");
        Assert.False(game.Client.IsMasterClient);

        // The departure arrives before the new master: the label takes the readiness back first.
        master.Client.LeaveRoom(becomeInactive: false);
        // Both conditions are needed, since the departure and the change of master reach the game
        // as separate events.
        game.RunUntil(() => game.Client.IsMasterClient && game.Client.CurrentRoom!.PlayerCount == 1, "the game as the lone master");
        game.Frame(30);

        Assert.Equal(LobbySceneController.SOLO_READY_TEXT, lobby.ReadyButtonText!.Value);
        Assert.Empty(lobby.ReadyPlayers);
        // Both columns are checked in full, so a marker left behind on an emptied line would be
        // found too.
        Assert.All(lobby.FirstTeamLines.Concat(lobby.SecondTeamLines), l => Assert.All(l.ReadyElements, e => Assert.False(e.ActiveSelf)));
        Assert.Equal("LobbyScene", game.ActiveScene);
    }

    [Fact]
    public void Ready_pressed_twice_is_not_ready_again_on_every_client()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var peer = PeersInRoom(game, service, 0)[0];
        var lobby = EnterLobby(game);

        lobby.OnReady();
        game.RunUntil(() => lobby.ReadyPlayers.Count == 1, "ready");
        lobby.OnReady();
        game.RunUntil(() => lobby.ReadyPlayers.Count == 0, "not ready");
        // The game's own list may change before the peer has received the calls, so the peer's
        // side is waited for separately.
        game.RunUntil(() => peer.Calls.Count == 2, "both calls at the peer");

        // Each call carries the user id first and the new state second; two presses send true and
        // then false, not true twice.
        Assert.Equal([true, false], peer.Calls.Select(c => c.Args[1].AsBool()));
        Assert.All(peer.Calls, c => Assert.Equal(game.Client.UserId, c.Args[0].AsString()));
        Assert.All(lobby.FirstTeamLines.Concat(lobby.SecondTeamLines), l => Assert.All(l.ReadyElements, e => Assert.False(e.ActiveSelf)));
    }

    [Fact]
    public void A_long_lobby_of_ready_toggles_never_fills_the_rooms_buffer_and_a_later_joiner_sees_the_last_state()
    {
        // The toggles of a long lobby, pressed faster than a person would.
        using var service = TestRoomService.Start(options: new Spherefront.Online.Server.RoomServiceOptions { RequestsPerSecond = 10_000, RequestBurst = 10_000 });
        using var game = new FrontFixture(service.Url);
        // The peer never gets ready, so the battle cannot start however often the game toggles.
        PeersInRoom(game, service, 0);
        var lobby = EnterLobby(game);
        // More toggles than a room buffers calls, ending ready.
        int toggles = Spherefront.Online.Protocol.ProtocolLimits.MAX_BUFFERED_CALLS + 11;
        for (int i = 0; i < toggles; i++)
        {
            // Even steps switch readiness on and odd ones off: steps 0, 1 and 2 expect one, none
            // and one ready player.
            int want = i % 2 == 0 ? 1 : 0;
            lobby.OnReady();
            // Waiting for each toggle keeps the presses apart, so every one of them goes out as a
            // call of its own.
            game.RunUntil(() => lobby.ReadyPlayers.Count == want, "toggle " + i);
        }
        var late = game.AddPeer(service.Url, "Late");
        late.JoinOrCreate(1);
        game.RunUntil(() => late.Client.InRoom && late.Calls.Count > 0, "the late peer's replay");
        game.Frame(10);
        late.Drain();
        // The late peer gets a single call for all the toggles, so a newer state has to replace
        // the older one in the room's buffer instead of piling up.
        var replayed = Assert.Single(late.Calls);
        // The mark tells a replayed call from one sent while the peer was already in the room.
        Assert.True(replayed.FromBuffer);
        Assert.True(replayed.Args[1].AsBool());
        // A call the service turned down would show up as a warning, even if the final state
        // looked right.
        Assert.DoesNotContain(GameTestRuntime.Messages(LogLevel.Warning), m => m.Contains("refused"));
    }

    [Fact]
    public void The_weapon_button_pressed_twice_returns_to_the_first_choice()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var peer = PeersInRoom(game, service, 0)[0];
        var lobby = EnterLobby(game);
        string me = game.Client.UserId;
        // The peer may hear of the game's arrival a moment after the game is in.
        RoomPlayer? MeAtPeer() => peer.Client.CurrentRoom!.Players.SingleOrDefault(p => p.UserId == me);
        // The value -1 stands for a player or property the peer has not seen yet, which keeps it
        // apart from weapon 0.
        int WeaponAtPeer() => MeAtPeer() is { } p && p.TryGetProperty(LobbySceneController.WEAPON_TYPE_KEY, out var v) ? v.AsInt() : -1;
        // The game's own copy of its properties follows the service's echo; a late echo of an older choice would
        // overwrite the newer one, so each step waits for the echo at the game as well.
        int WeaponAtGame() => game.Client.LocalPlayer!.TryGetProperty(LobbySceneController.WEAPON_TYPE_KEY, out var v) ? v.AsInt() : -1;
        game.RunUntil(() => WeaponAtPeer() == 0 && WeaponAtGame() == 0, "the first weapon at the peer and the game");
        Assert.Equal("Knife", lobby.WeaponTitle(me));

        lobby.OnChangeWeapon();
        // The title changes with the press itself, before any answer from the service, so there is
        // no wait here.
        Assert.Equal("Random weapon", lobby.WeaponTitle(me));
        Assert.Equal("RANDOM WEAPON", lobby.WeaponButtonText!.Value);
        // Both copies have to show the second weapon before the next press, or the echo of this
        // choice could undo the newer one.
        game.RunUntil(() => WeaponAtPeer() == 1 && WeaponAtGame() == 1, "the second weapon at the peer and the game");

        lobby.OnChangeWeapon();
        Assert.Equal("Knife", lobby.WeaponTitle(me));
        game.RunUntil(() => WeaponAtPeer() == 0, "the first weapon again at the peer");
        // Weapon titles are kept but never shown on the lines.
        Assert.All(lobby.FirstTeamLines.Concat(lobby.SecondTeamLines), l => Assert.False(l.ClassName!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Each row lists the peers' teams in join order and the team the game should get. The balance
    /// is team 0's count minus team 1's: above zero gives team 1, below zero team 0, and at zero an
    /// odd actor number gives team 1. The last row is 2 - 3 = -1, hence team 0.
    /// </summary>
    public static TheoryData<int[], int> Balances => new()
    {
        { new[] { 0, 0, 1 }, 1 },   // two in team 0, one in team 1: balance +1
        { new[] { 1, 1, 0 }, 0 },   // balance -1
        { new[] { 0, 1 }, 1 },      // balance 0: actor number 3 is odd
        { new[] { 0, 1, 0, 1 }, 1 },// balance 0: actor number 5
        { new[] { 0, 0, 1, 1, 1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_joining_player_evens_out_the_teams(int[] teams, int expected)
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        PeersInRoom(game, service, teams);
        var lobby = EnterLobby(game);
        // The team is chosen after the join and travels as a player property, so being in the room
        // does not mean it is set.
        game.RunUntil(() => game.Client.LocalPlayer!.CustomProperties.ContainsKey(LobbySceneController.TEAM_ID_KEY), "the chosen team");

        Assert.Equal(expected, LocalTeam(game, lobby));
        // The columns run against the numbers: team 1 fills the first column and team 0 the
        // second.
        var column = expected == 1 ? lobby.FirstTeamLines : lobby.SecondTeamLines;
        Assert.Contains(Filled(column), l => l.userId == game.Client.UserId);
    }

    [Fact]
    public void Changing_team_moves_into_a_column_with_room_and_never_into_a_full_one()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        // Three peers fill all three lines of team 0, so the game lands in team 1 and has nowhere
        // to move.
        PeersInRoom(game, service, 0, 0, 0);
        var lobby = EnterLobby(game);
        game.RunUntil(() => game.Client.LocalPlayer!.CustomProperties.ContainsKey(LobbySceneController.TEAM_ID_KEY), "the chosen team");
        Assert.Equal(1, LocalTeam(game, lobby));
        Assert.Equal(3, Filled(lobby.SecondTeamLines).Count());

        lobby.OnChangeTeam();
        // A refused change leaves nothing to wait for, so one second of game time passes before
        // the team is checked again.
        game.Frame(60);
        Assert.Equal(1, LocalTeam(game, lobby));

        // A second service has no rooms yet, which gives the other half of the test its own
        // players: two in team 0, with one line free.
        using var other = TestRoomService.Start();
        using var second = new FrontFixture(other.Url);
        PeersInRoom(second, other, 0, 0);
        var secondLobby = EnterLobby(second);
        second.RunUntil(() => second.Client.LocalPlayer!.CustomProperties.ContainsKey(LobbySceneController.TEAM_ID_KEY), "the chosen team");
        Assert.Equal(1, LocalTeam(second, secondLobby));
        secondLobby.OnChangeTeam();
        second.RunUntil(() => LocalTeam(second, secondLobby) == 0, "the move into team 0");
        // The team property changes first and the lines follow, so each gets its own wait.
        second.RunUntil(() => Filled(secondLobby.SecondTeamLines).Count() == 3, "the move on the lines");
        Assert.Empty(Filled(secondLobby.FirstTeamLines));
    }

    [Fact]
    public void A_player_of_a_full_column_stops_the_listing_of_the_players_after_it()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        // Four of team 0 for three lines; the game joins last and is put into team 1.
        var peers = PeersInRoom(game, service, 0, 0, 0, 0);
        // Four against none makes a balance of +4, which puts the game into team 1.
        var lobby = EnterLobby(game);
        game.RunUntil(() => game.Client.LocalPlayer!.CustomProperties.ContainsKey(LobbySceneController.TEAM_ID_KEY), "the chosen team");
        game.Frame(10);

        Assert.Equal(1, LocalTeam(game, lobby));
        // The first three peers hold the lines in join order; the fourth has the same team but no
        // line left.
        Assert.Equal(peers.Take(3).Select(p => p.UserId), lobby.SecondTeamLines.Select(l => l.userId));
        // The fourth peer found its column full: nobody after it is listed, the game's own line included.
        Assert.Empty(Filled(lobby.FirstTeamLines));
    }

    [Fact]
    public void Nobody_can_mark_another_player_ready()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var peers = PeersInRoom(game, service, 0, 1);
        var lobby = EnterLobby(game);
        string me = game.Client.UserId;

        // One peer claims readiness for the game and for the other peer; the server stamps who really sent it.
        peers[0].SendReady(me, true);
        peers[0].SendReady(peers[1].UserId, true);
        peers[0].SendReady(peers[0].UserId, true);
        game.RunUntil(() => lobby.ReadyPlayers.Count == 1, "the honest call");
        // More frames give the two false claims time to be accepted by mistake before the list is
        // compared.
        game.Frame(20);

        Assert.Equal([peers[0].UserId], lobby.ReadyPlayers);
        // Each rejected claim leaves one warning in the log, which proves that both arrived and
        // were turned down.
        Assert.Equal(2, GameTestRuntime.Messages(LogLevel.Warning).Count(m => m.StartsWith("OnPlayerReady for player")));
        Assert.Equal("LobbyScene", game.ActiveScene);
    }

    [Fact]
    public void Names_with_markup_show_as_typed_on_the_lines()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var peer = game.AddPeer(service.Url, "<color=red>Eve</color>");
        peer.JoinOrCreate(0);
        game.RunUntil(() => peer.Client.InRoom, "the peer's room");
        var lobby = EnterLobby(game, "<b>Ann</b>");
        game.RunUntil(() => Filled(lobby.FirstTeamLines).Count() + Filled(lobby.SecondTeamLines).Count() == 2, "both lines");

        var names = Filled(lobby.FirstTeamLines).Concat(Filled(lobby.SecondTeamLines)).Select(l => l.PlayerName!).ToList();
        // Both sides are sorted, because the columns and not the join order decide which name
        // comes first.
        Assert.Equal(new[] { "<b>Ann</b>", "<color=red>Eve</color>" }.OrderBy(n => n), names.Select(n => n.Value).OrderBy(n => n));
        // With rich text off the tags are drawn as characters; the text value alone would look the
        // same either way.
        Assert.All(names, n => Assert.False(n.RichText));
    }

    [Fact]
    public void Exit_leaves_and_bans_the_room_and_returns_to_login()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var lobby = EnterLobby(game);
        // The id is read before leaving, as the client has no current room afterwards.
        string id = game.Client.CurrentRoom!.CustomProperties[NetworkManager.ROOM_ID_KEY].AsString();

        lobby.OnExit();
        game.RunUntil(() => game.ActiveScene == "LoginScene" && !game.Client.InRoom, "the login scene");
        // The ban is recorded under the id from the room's properties, not under the room's name.
        Assert.Equal([id], game.Network.BannedRooms);
        Assert.False(game.Client.AutomaticallySyncScene);
    }

    [Fact]
    public void Exit_before_the_room_is_joined_leaves_that_room_once_it_is()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        game.Start("LobbyScene", "Ann");
        var lobby = game.Controller<LobbySceneController>();
        game.RunUntil(() => game.Network.IsConnected(), "the connection");
        // The lobby polls every 0.3 s: a few frames later its join is on its way, and a room takes milliseconds.
        game.Frame(20);
        // Timing decides whether the join is already through. The test accepts both cases and uses
        // this only to word the timeout message.
        bool joinedFirst = game.Client.InRoom;

        lobby.OnExit();
        game.RunUntil(() => game.ActiveScene == "LoginScene", "the login scene");
        // The login scene can appear while the join is still under way, so leaving and banning the
        // room are waited for separately.
        game.RunUntil(() => game.Network.BannedRooms.Count == 1 && !game.Client.InRoom,
            joinedFirst ? "the room to be left after joining" : "the room to be left once the join came through");
    }

    [Fact]
    public void When_the_service_goes_away_the_lobby_shows_it_reconnects_and_finds_a_room_again()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var lobby = EnterLobby(game);
        var visual = game.Network.ConnectingVisual!;
        // A room with another name later shows that the lobby found a new one and did not return
        // to this one.
        string firstRoom = game.Client.CurrentRoom!.Name;

        service.Stop();
        game.RunUntil(() => visual.ActiveSelf && !game.Network.IsConnected(), "the connecting visual");
        // Down for a while: several attempts fail, two seconds apart.
        game.Frame(300);
        // The 300 frames are five seconds of game time, enough for attempts two seconds apart to
        // fail more than once without the game giving up.
        Assert.False(game.Network.IsConnected());
        service.Resume();

        // The old room went with the service: the rejoin fails and the lobby finds a new room.
        game.RunUntil(() => game.Network.IsConnected() && game.Client.CurrentRoom is { } room && room.Name != firstRoom
            && !lobby.Loading!.ActiveSelf, "a room again", TimeSpan.FromSeconds(30));
        // The visual shown during the outage has to go away again once the game is back in a room.
        Assert.False(visual.ActiveSelf);
        // The player is alone in the new room, so a second filled line would be a leftover from
        // before the outage.
        Assert.Single(Filled(lobby.FirstTeamLines).Concat(Filled(lobby.SecondTeamLines)));
        Assert.Equal("LobbyScene", game.ActiveScene);
        // The analytics module is process-wide and other tests start it too; its complaints are not this test's.
        Assert.Equal("", string.Join("\n", GameTestRuntime.Messages(LogLevel.Error).Where(m => !m.StartsWith("[Analytics Module]"))));
    }
}
