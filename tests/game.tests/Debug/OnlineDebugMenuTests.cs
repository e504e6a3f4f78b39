/*
 * Compares the online debug page with the state of a real room shared by two players. The
 * fixture's game enters the lobby first and so makes the room and is its master; a bare peer then
 * joins. The page is opened only once the game's client counts both players, and its labels are
 * read by key.
 */
using Game;
using Spherefront.Game.Tests.Online;
using UDM;

namespace Spherefront.Game.Tests.Debug;

[Collection(Scenes.GameStartUpCollection.NAME)]
public sealed class OnlineDebugMenuTests
{
    /// <summary>
    /// Keys are displayed with a trailing colon, so "Room" looks for "Room:". A missing or repeated
    /// key makes Single throw.
    /// </summary>
    static string Value(MenuSection page, string key) =>
        page.SceneObject.GetComponentsInChildren<DefaultLabelWithValue>().Single(l => l.keyText!.Value == key + ":").valueText!.Value;

    [Fact]
    public void The_online_page_shows_the_connection_the_room_its_players_and_its_master()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        game.Runtime.SetService(new LaunchOptions { DebugMenu = true });
        game.Start("LobbyScene", "Ann");
        game.RunUntil(() => game.Client.InRoom, "the lobby to join a room");
        var peer = game.AddPeer(service.Url, "Bea");
        peer.JoinOrCreate(0);
        game.RunUntil(() => game.Client.CurrentRoom!.PlayerCount == 2, "Bea in Ann's room");

        var controller = game.Controller<DebugMenuController>();
        controller.SetDebugMenuShown(true);
        var root = controller.SelectionSection!.GetComponent<MenuSection>()!;
        root.Content.SceneObject.GetComponentsInChildren<DefaultCheckBox>().Single(t => t.SceneObject.Name == OnlineDebugMenu.NAME).ToggleWidget!.IsOn = true;
        game.Frame(3);
        var page = root.SubSections.Children.Select(c => c.SceneObject.GetComponent<MenuSection>()!).Single(s => s.IsShown);

        Assert.Equal("yes", Value(page, "Connected"));
        Assert.Equal(game.Client.CurrentRoom!.Name, Value(page, "Room"));
        Assert.Equal("2", Value(page, "Players"));
        Assert.Equal("Ann", Value(page, "Master"));
        // The label is found by Bea's name but checked for Ann's entry, which proves that one text
        // lists both players.
        var list = page.SceneObject.GetComponentsInChildren<DefaultLabel>().Select(l => l.TextView!.Value).Single(t => t.Contains("Bea"));
        Assert.Contains("Ann (master) (you)", list);
    }
}
