/*
 * Walks through the login, name, welcome and lobby scenes and checks which one is active after
 * each step. A test makes its own FrontFixture, opens a scene with it, acts as the player by
 * pressing buttons or keys, then runs frames before it looks, since a scene change needs them to
 * take place. The stored name decides the path from login: to the name screen without one, to the
 * welcome with one.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.UI;
using Spherefront.Game.Tests.Online;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Scenes;

/// <summary>The login and welcome scenes as a player goes through them, with no room service.</summary>
[Collection(GameStartUpCollection.NAME)]
public class FrontScenesTests
{
    /// <summary>
    /// Three spaces count as no name, so the second row ends on the name screen just like the empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData("", "NameInputScene")]
    [InlineData("   ", "NameInputScene")]
    [InlineData("Ann", "WelcomeScene")]
    public void Play_on_the_login_screen_asks_for_a_name_only_when_none_is_stored(string stored, string expected)
    {
        using var game = new FrontFixture();
        game.Start("LoginScene", stored);

        game.Find<Button>(LoginScreen.PLAY_BUTTON_NAME).Press();
        game.Frame(2);

        Assert.Equal(expected, game.ActiveScene);
        if (expected == "WelcomeScene") Assert.Equal("Ann!", game.Label(WelcomeScreen.NAME_LABEL_NAME).Value);
        Assert.Empty(SceneQueueWarnings.Of(GameTestRuntime.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void Welcome_moves_on_to_the_lobby_after_three_seconds_of_real_time()
    {
        using var game = new FrontFixture();
        game.Start("LoginScene", "Ann");
        game.Find<Button>(LoginScreen.PLAY_BUTTON_NAME).Press();
        game.Frame(2);
        Assert.Equal("WelcomeScene", game.ActiveScene);

        // The game's clock stands still; the greeting waits on the real one (1/60 s a frame here).
        game.Runtime.Clock.TimeScale = 0f;
        // At most 172 frames have passed since the press, about 2.87 s, so the greeting still
        // stands; the fifteen below bring it to about 3.1 s, past the three.
        game.Frame(170);
        Assert.Equal("WelcomeScene", game.ActiveScene);
        game.Frame(15);
        Assert.Equal("LobbyScene", game.ActiveScene);
    }

    [Fact]
    public void A_tap_before_the_wait_ends_opens_the_lobby_once_and_the_timer_does_not_follow()
    {
        using var game = new FrontFixture();
        game.Start("LoginScene", "Ann");
        game.Find<Button>(LoginScreen.PLAY_BUTTON_NAME).Press();
        game.Frame(30);

        var tap = game.Find<Button>(WelcomeScreen.TAP_AREA_NAME);
        tap.Press();
        // The second press comes before any frame has run, so it meets a lobby request that is
        // still waiting and must not add another.
        tap.Press();
        // 240 frames are 4 s, past the three-second wait, so a timer that outlived the tap would
        // show up as a second lobby load.
        game.Frame(240);

        Assert.Equal("LobbyScene", game.ActiveScene);
        Assert.Equal(1, game.Loads.Count(n => n == "LobbyScene"));
    }

    [Theory]
    [InlineData("<color=red>Bo</color>")]
    [InlineData("<b>Cy</b><size=90>")]
    public void A_name_with_markup_is_greeted_as_typed(string name)
    {
        using var game = new FrontFixture();
        game.Start("LoginScene");
        SceneQueue.SwitchTo<WelcomeSceneController, WelcomeSceneSettings>(new WelcomeSceneSettings(name));
        game.Frame(2);

        var label = game.Label(WelcomeScreen.NAME_LABEL_NAME);
        Assert.Equal(name + "!", label.Value);
        // The label's value holds the tags either way; only with rich text off are they drawn as
        // typed.
        Assert.False(label.RichText);
    }

    [Theory]
    [InlineData("Ann")]
    [InlineData("  Bob  ")]
    [InlineData("")]
    public void While_still_connecting_no_name_enables_confirm(string typed)
    {
        using var service = TestRoomService.Start();
        // Started only to get a real address, then stopped before the fixture uses it, so the
        // connection can't come about.
        service.Stop();
        using var game = new FrontFixture(service.Url);
        game.Start("NameInputScene");
        var field = game.Find<InputField>(NameInputScreen.INPUT_FIELD_NAME);
        var confirm = game.Find<Button>(NameInputScreen.CONFIRM_BUTTON_NAME);

        field.Text = typed;
        // Calls the confirm step directly, past the disabled button: even then no scene may change
        // and no name may be stored.
        game.Controller<NameInputSceneController>().OnReady();
        game.Frame(2);

        Assert.False(confirm.Interactable);
        Assert.Equal("NameInputScene", game.ActiveScene);
        Assert.Equal("", game.Profile.Name);
    }

    [Theory]
    [InlineData("NameInputScene", "")]
    [InlineData("WelcomeScene", "Ann")]
    [InlineData("LobbyScene", "Ann")]
    public void Escape_goes_back_to_the_login_screen(string scene, string stored)
    {
        using var game = new FrontFixture();
        if (scene == "WelcomeScene")
        {
            game.Start("LoginScene", stored);
            game.Controller<LoginSceneController>().OnReady();
            game.Frame(2);
        }
        else game.Start(scene, stored);
        Assert.Equal(scene, game.ActiveScene);

        game.Backend.TapKey(Spherefront.Engine.Platform.Key.Escape);
        game.Frame(3);
        Assert.Equal("LoginScene", game.ActiveScene);
        // Still there once the welcome's own timer would have gone on to the lobby.
        game.Backend.AdvanceClock(WelcomeSceneController.WAIT_SECONDS + 1);
        game.Frame(3);
        Assert.Equal("LoginScene", game.ActiveScene);
    }
}
