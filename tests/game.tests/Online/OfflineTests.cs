/*
 * Follows the game into offline mode and back, using a service stopped before the game starts and,
 * in one test, resumed at the same address. StartUnreachable brings the game to its first failed
 * attempt, then WaitOutTheService moves the clock on until the game counts as offline; the tests
 * call them in that order. What follows is judged by the panels, the active scene and the captured
 * log, where repeated failures must not repeat the message.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Online;

/// <summary>Playing on when the room service does not answer, and back to normal when it does.</summary>
[Collection(Scenes.GameStartUpCollection.NAME)]
public class OfflineTests
{
    /// <summary>
    /// The service keeps reporting its address after Stop, so the game is pointed at a port it no
    /// longer serves. Returning only after a failed attempt means the tests start from a known
    /// failure.
    /// </summary>
    static FrontFixture StartUnreachable(TestRoomService service, string scene, string storedName = "")
    {
        service.Stop();
        var game = new FrontFixture(service.Url);
        game.Start(scene, storedName);
        game.RunUntil(() => game.Client.LastConnectError != null, "a failed connection attempt");
        return game;
    }

    /// <summary>
    /// A failed attempt alone is not offline, which the first assertion holds; the time has to pass
    /// as well. The clock is moved rather than waited for, and a frame is needed for the game to
    /// notice.
    /// </summary>
    static void WaitOutTheService(FrontFixture game)
    {
        Assert.False(game.Network.IsOffline);
        game.Backend.AdvanceClock(NetworkManager.OFFLINE_AFTER_SECONDS);
        game.Frame();
        Assert.True(game.Network.IsOffline);
    }

    /// <summary>
    /// The level must match exactly and the case counts, so "Offline" does not find "offline".
    /// </summary>
    static List<LogEntry> Lines(LogLevel level, string part) =>
        Log.Captured.Where(e => e.Level == level && e.PlainMessage.Contains(part, StringComparison.Ordinal)).ToList();

    [Fact]
    public void After_ten_seconds_without_the_service_the_notice_shows_once_and_confirm_stores_the_name()
    {
        using var service = TestRoomService.Start();
        using var game = StartUnreachable(service, "NameInputScene");
        var field = game.Find<InputField>(NameInputScreen.INPUT_FIELD_NAME);
        var confirm = game.Find<Button>(NameInputScreen.CONFIRM_BUTTON_NAME);
        field.Text = "Ann";
        // "Ann" is long enough, but the game is neither connected nor offline yet, so confirming
        // stays closed.
        Assert.False(confirm.Interactable);
        Assert.False(game.Network.OfflineVisual!.ActiveSelf);

        WaitOutTheService(game);
        // Going offline opens the button without further typing.
        Assert.True(confirm.Interactable);
        Assert.True(game.Network.OfflineVisual!.ActiveSelf);
        Assert.Equal(service.Url.ToString(), game.Network.OfflineAddress!.Value);

        // More failed attempts, every two seconds: still the one line, and no warning per attempt.
        for (int i = 0; i < 3; i++)
        {
            // The extra 0.1 puts the clock past the retry interval instead of exactly on it.
            game.Backend.AdvanceClock(NetworkManager.RECONNECT_SECONDS + 0.1);
            game.RunUntil(() => game.Network.Client!.State != Spherefront.Online.Client.ClientState.Connecting, "the attempt to fail");
        }
        var offline = Assert.Single(Lines(LogLevel.Warning, "Offline"));
        Assert.Contains(service.Url.ToString(), offline.PlainMessage);
        Assert.DoesNotContain(Log.Captured, e => e.Level >= LogLevel.Warning && e.Tag == "Rooms");

        confirm.Press();
        game.Frame(2);
        Assert.Equal("WelcomeScene", game.ActiveScene);
        Assert.Equal("Ann", game.Profile.Name);
    }

    [Fact]
    public void The_lobby_offers_the_battle_against_bots_offline()
    {
        using var service = TestRoomService.Start();
        using var game = StartUnreachable(service, "LobbyScene", "Ann");
        WaitOutTheService(game);
        game.Frame();
        Assert.True(game.Controller<LobbySceneController>().OfflinePanel!.ActiveSelf);
        Assert.False(game.Controller<LobbySceneController>().FindingRoom!.ActiveSelf);
        // The lobby says it in its own card; the shared notice stays out of its way.
        Assert.False(game.Network.OfflineVisual!.ActiveSelf);

        game.Find<Button>(LobbyScreen.PLAY_OFFLINE_BUTTON_NAME).Press();
        game.RunUntil(() => game.ActiveScene == "GameScene", "the battle");
        game.Frame();
        // The notice is the front screens'; over the battle it would cover the build buttons.
        Assert.True(game.Network.IsOffline);
        Assert.False(game.Network.OfflineVisual!.ActiveSelf);
    }

    [Fact]
    public void When_the_service_answers_again_the_lobby_finds_a_room_and_the_log_says_so_once()
    {
        using var service = TestRoomService.Start();
        using var game = StartUnreachable(service, "LobbyScene", "Ann");
        WaitOutTheService(game);

        // The test only brings the service back; reconnecting and then finding a room are left to
        // the game's own retries and lobby.
        service.Resume();
        game.RunUntil(() => game.Network.IsConnected(), "the connection");
        Assert.False(game.Network.IsOffline);
        game.RunUntil(() => game.Client.InRoom, "a room");
        game.Frame();
        Assert.False(game.Controller<LobbySceneController>().OfflinePanel!.ActiveSelf);
        Assert.Single(Lines(LogLevel.Warning, "Offline"));
        var back = Assert.Single(Lines(LogLevel.Info, "Online again"));
        Assert.Contains(service.Url.ToString(), back.PlainMessage);
    }
}
