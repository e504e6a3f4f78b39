/*
 * Drives the name screen against a live local room service and checks when a name can be
 * confirmed, what confirming stores and which scene follows. Most tests start their own service
 * and hand it to Connected, which returns a game already on the name screen and online; they then
 * act on the field, button or keys and run frames before reading the results. The start-up check
 * builds its own fixture, because it needs the moment before the connection is up. The service is
 * declared before the game, so the game is disposed first and never outlives the service it talks
 * to.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Online;

/// <summary>The name input, connected to a real room service.</summary>
[Collection(Scenes.GameStartUpCollection.NAME)]
public class NameInputTests
{
    /// <summary>
    /// Waits for the connection before returning, because without one the button stays disabled
    /// whatever the name. The caller owns the returned game and has to dispose it.
    /// </summary>
    static (FrontFixture game, InputField field, Button confirm) Connected(TestRoomService service)
    {
        var game = new FrontFixture(service.Url);
        game.Start("NameInputScene");
        game.RunUntil(() => game.Network.IsConnected(), "the connection");
        var field = game.Find<InputField>(NameInputScreen.INPUT_FIELD_NAME);
        return (game, field, game.Find<Button>(NameInputScreen.CONFIRM_BUTTON_NAME));
    }

    /// <summary>
    /// Length counts after trimming, and inner spaces count: "Al" with two spaces on each side is
    /// six characters typed but two kept, so it is refused, while " A n " becomes "A n", three
    /// characters, and passes.
    /// </summary>
    [Theory]
    [InlineData("Al", false)]
    [InlineData("Ann", true)]
    [InlineData("  Al  ", false)]
    [InlineData("   ", false)]
    [InlineData(" A n ", true)]
    public void Confirm_is_enabled_by_more_than_two_characters_once_trimmed(string typed, bool enabled)
    {
        using var service = TestRoomService.Start();
        var (game, field, confirm) = Connected(service);
        using (game)
        {
            field.ActivateInputField();
            field.InsertText(typed);
            Assert.Equal(enabled, confirm.Interactable);

            // Assigning Text has to run the check just as typing does; in the enabled cases this
            // turns the button off again.
            field.Text = "";
            Assert.False(confirm.Interactable);
        }
    }

    [Fact]
    public void The_button_is_grey_while_it_cannot_be_pressed()
    {
        using var service = TestRoomService.Start();
        var (game, field, confirm) = Connected(service);
        using (game)
        {
            var background = confirm.GetComponent<Image>()!;
            // The colour is read after a frame, unlike Interactable, which the test above reads
            // straight after the text changes.
            game.Frame();
            Assert.Equal(FrontStyle.DISABLED, background.Color);
            field.Text = "Ann";
            game.Frame();
            Assert.Equal(FrontStyle.PLAY, background.Color);
        }
    }

    [Fact]
    public void The_check_runs_at_start_against_the_connection_as_it_is_then()
    {
        using var service = TestRoomService.Start();
        using var game = new FrontFixture(service.Url);
        // A stored name is put into the field; at the first frame the connection is not up yet.
        game.Runtime.Preferences.SetString(PlayerProfile.PLAYER_NAME_PREF_KEY, "Ann");
        // Start-up is run directly with the name already in the preferences, and only two frames
        // follow, so the assertions see the screen before the connection exists.
        Assert.True(GameStartup.Run(game.Runtime, "NameInputScene", out _));
        game.Frame(2);
        var field = game.Find<InputField>(NameInputScreen.INPUT_FIELD_NAME);
        var confirm = game.Find<Button>(NameInputScreen.CONFIRM_BUTTON_NAME);
        Assert.Equal("Ann", field.Text);
        Assert.False(confirm.Interactable);

        game.RunUntil(() => game.Network.IsConnected(), "the connection");
        // The connection coming up does not re-run the check by itself: "Ann" is long enough, yet
        // the button stays disabled until something checks again.
        Assert.False(confirm.Interactable);
        // Confirming checks again, and now goes on.
        game.Controller<NameInputSceneController>().OnReady();
        game.Frame(2);
        Assert.Equal("WelcomeScene", game.ActiveScene);
    }

    [Fact]
    public void Confirming_stores_the_trimmed_name_names_the_player_on_the_service_and_greets_them()
    {
        using var service = TestRoomService.Start();
        var (game, field, confirm) = Connected(service);
        using (game)
        {
            // Only the outer spaces go; the one between the words stays, so seven characters are
            // stored, sent as the nickname and greeted.
            field.Text = "  Ann Lee ";
            confirm.Press();
            game.Frame(2);

            Assert.Equal("Ann Lee", game.Profile.Name);
            Assert.Equal("Ann Lee", game.Client.NickName);
            Assert.Equal("WelcomeScene", game.ActiveScene);
            Assert.Equal("Ann Lee!", game.Label(WelcomeScreen.NAME_LABEL_NAME).Value);
        }
    }

    [Fact]
    public void A_two_hundred_character_name_is_cut_to_the_field_limit_and_goes_through()
    {
        using var service = TestRoomService.Start();
        var (game, field, confirm) = Connected(service);
        using (game)
        {
            field.ActivateInputField();
            // The field does the cutting as text goes in, so the length is already at the limit
            // before anything is confirmed.
            field.InsertText(new string('x', 200));
            Assert.Equal(NameInputScreen.NAME_CHARACTER_LIMIT, field.Text.Length);

            confirm.Press();
            game.Frame(2);
            Assert.Equal(new string('x', NameInputScreen.NAME_CHARACTER_LIMIT), game.Profile.Name);
            Assert.Equal("WelcomeScene", game.ActiveScene);
            // The service must accept a name of full length too; a refusal that dropped the client
            // would show here.
            Assert.True(game.Network.IsConnected());
        }
    }

    [Fact]
    public void Enter_in_the_field_confirms()
    {
        using var service = TestRoomService.Start();
        var (game, field, _) = Connected(service);
        using (game)
        {
            field.ActivateInputField();
            field.InsertText("Bob");
            // The key is held across one frame and then released, so the press is seen by a frame
            // of its own.
            game.Backend.PressKey(Key.Enter);
            game.Frame();
            game.Backend.ReleaseKey(Key.Enter);
            game.Frame(2);
            Assert.Equal("WelcomeScene", game.ActiveScene);
            Assert.Equal("Bob", game.Profile.Name);
        }
    }

    [Fact]
    public void The_field_has_the_keyboard_when_the_card_opens_and_takes_a_fast_typists_keys_in_order()
    {
        using var service = TestRoomService.Start();
        var (game, field, _) = Connected(service);
        using (game)
        {
            // Nothing has activated the field in this test, so the focus comes from the screen
            // opening.
            Assert.True(field.IsFocused);
            // All between two frames, as a quick typist's keys arrive.
            game.Backend.TypeText("Bobx");
            // Order decides the result: "Bobx" loses its x, "by" makes it "Bobby", and Enter comes
            // last. Handling keys apart from text would delete the wrong letter or confirm too
            // early.
            game.Backend.TapKey(Key.Backspace);
            game.Backend.TypeText("by");
            game.Backend.TapKey(Key.Enter);
            game.Frame(3);
            Assert.Equal("WelcomeScene", game.ActiveScene);
            Assert.Equal("Bobby", game.Profile.Name);
        }
    }

    [Fact]
    public void A_name_too_short_turns_the_hint_into_a_warning_and_the_field_keeps_the_keyboard()
    {
        using var service = TestRoomService.Start();
        var (game, field, _) = Connected(service);
        using (game)
        {
            var hint = game.Label(NameInputScreen.RULE_NAME);
            // The normal colour is kept now, since the warning replaces it and the test later
            // checks that it comes back.
            var rule = hint.Color;
            game.Backend.TypeText("A");
            game.Backend.TapKey(Key.Enter);
            game.Frame(2);
            Assert.Equal("NameInputScene", game.ActiveScene);
            Assert.Equal(NameInputSceneController.SHORT_NAME_WARNING, hint.Value);
            Assert.Equal(FrontStyle.WARNING, hint.Color);
            Assert.True(field.IsFocused);

            // The refused "A" is still in the field, so two more letters make "Ann", which reaches
            // three characters and clears the warning before Enter is tried again.
            game.Backend.TypeText("nn");
            game.Frame();
            Assert.Equal(NameInputSceneController.HINT_TEXT, hint.Value);
            Assert.Equal(rule, hint.Color);
            game.Backend.TapKey(Key.Enter);
            game.Frame(3);
            Assert.Equal("WelcomeScene", game.ActiveScene);
            Assert.Equal("Ann", game.Profile.Name);
        }
    }

    [Fact]
    public void The_back_control_returns_to_the_login_screen()
    {
        using var service = TestRoomService.Start();
        var (game, _, _) = Connected(service);
        using (game)
        {
            game.Find<Button>(NameInputScreen.BACK_BUTTON_NAME).Press();
            game.Frame(2);
            Assert.Equal("LoginScene", game.ActiveScene);
        }
    }
}
