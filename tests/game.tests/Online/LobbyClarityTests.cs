using Game;
using Spherefront.Engine;
using Spherefront.Online.Protocol;

namespace Spherefront.Game.Tests.Online;

/// <summary>What a lobby line tells at a glance, and the choices the lobby keeps for the next run.</summary>
[Collection(Scenes.GameStartUpCollection.NAME)]
public class LobbyClarityTests
{
    static LobbySceneController EnterLobby(FrontFixture game, string name = "Ann")
    {
        game.Start("LobbyScene", name);
        var lobby = game.Controller<LobbySceneController>();
        game.RunUntil(() => game.Client.InRoom && !lobby.Loading!.ActiveSelf, "the lobby to join a room");
        return lobby;
    }

    static LobbyPlayerLine LineOf(LobbySceneController lobby, string userId) =>
        lobby.FirstTeamLines.Concat(lobby.SecondTeamLines).Single(l => l.userId == userId);

    static bool Shown(IEnumerable<SceneObject> elements) => elements.All(e => e.ActiveSelf);

    [Fact]
    public void Only_the_local_line_is_marked_and_every_line_shows_its_players_weapon()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        var lobby = EnterLobby(game);
        var peer = game.AddPeer(service.Url, "Peer");
        peer.JoinOrCreate(0);
        game.RunUntil(() => game.Client.CurrentRoom!.PlayerCount == 2, "the peer");
        peer.Client.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { [LobbySceneController.WEAPON_TYPE_KEY] = (int)UnitType.Tank });
        game.RunUntil(() => lobby.SelectedWeapons.GetValueOrDefault(peer.UserId) == UnitType.Tank, "the peer's weapon");

        var own = LineOf(lobby, game.Client.UserId);
        var theirs = LineOf(lobby, peer.UserId);
        Assert.True(Shown(own.LocalElements));
        Assert.DoesNotContain(theirs.LocalElements, e => e.ActiveSelf);
        Assert.Equal("KNIFE", own.WeaponLabel!.Value);
        Assert.Equal("RANDOM WEAPON", theirs.WeaponLabel!.Value);
        Assert.True(theirs.WeaponLabel.SceneObject.ActiveSelf);
        // The class-name label stays hidden on a filled line; the weapon has its own place.
        Assert.False(theirs.ClassName!.SceneObject.ActiveSelf);

        // Ready reads on the line at once.
        Assert.DoesNotContain(own.ReadyElements, e => e.ActiveSelf);
        lobby.OnReady();
        game.RunUntil(() => lobby.ReadyPlayers.Contains(game.Client.UserId), "the game's readiness");
        Assert.True(Shown(LineOf(lobby, game.Client.UserId).ReadyElements));
        // And on the button: its label stays as it is, its colour turns gold.
        var readyButton = game.Find<Spherefront.Engine.UI.Button>(LobbyScreen.READY_BUTTON_NAME);
        game.Frame();
        Assert.Equal(LobbySceneController.READY_TEXT, lobby.ReadyButtonText!.Value);
        Assert.Equal(FrontStyle.GOLD, readyButton.GetComponent<Spherefront.Engine.UI.Image>()!.Color);
    }
}
