/*
 * Checks the local Facebook client through the lines it appends to its file and the callback given
 * to Init. The setters are called before Init, since automatic logging has to be chosen before the
 * first activation event. Frames then drive the rest: f.After lets Init complete, and switching
 * the backend's InBackground between frames plays a pause and a return.
 */
namespace Spherefront.Services.Tests;

public class LocalFacebookClientTests
{
    [Fact]
    public void Initialisation_is_recorded_without_the_client_token_and_completes_on_a_later_frame()
    {
        using var f = new ServicesFixture();
        var client = new LocalFacebookClient(f.Runtime, f.AnalyticsFolder);
        int completed = 0;
        client.SetAdvertiserIDCollectionEnabled(true);
        client.SetAutoLogAppEventsEnabled(true);
        client.Init("app-1", "token-secret", true, true, true, false, true, null, "en_US", null, () => completed++);
        // Init must return before its callback runs. Counting calls instead of setting a flag also
        // catches a second completion.
        Assert.Equal(0, completed);
        f.After(0.02);
        Assert.Equal(1, completed);
        var lines = f.Lines(LocalFacebookClient.FILE_NAME);
        Assert.Equal(["setAdvertiserIDCollectionEnabled", "setAutoLogAppEventsEnabled", "init", "appEvent"], lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal("app-1", lines[2].GetProperty("appId").GetString());
        // The log holds only whether a token was given, as true, and not its text.
        Assert.True(lines[2].GetProperty("clientToken").GetBoolean());
        Assert.Equal("en_US", lines[2].GetProperty("locale").GetString());
        Assert.DoesNotContain("token-secret", File.ReadAllText(client.FilePath));
        Assert.Equal(LocalFacebookClient.ACTIVATE_APP, lines[3].GetProperty("name").GetString());
    }

    [Theory]
    [InlineData(true, new[] { "fb_mobile_activate_app", "fb_mobile_deactivate_app", "fb_mobile_activate_app" })]
    [InlineData(false, new string[0])]
    public void With_automatic_events_on_it_logs_activation_at_start_and_around_every_pause(bool autoLog, string[] expected)
    {
        using var f = new ServicesFixture();
        var client = new LocalFacebookClient(f.Runtime, f.AnalyticsFolder);
        client.SetAutoLogAppEventsEnabled(autoLog);
        client.Init("app-1", null, true, true, true, false, true, null, "en_US", null, null);
        // The second Init must not log another activation: the expected list has just one before
        // the deactivation.
        client.Init("app-1", null, true, true, true, false, true, null, "en_US", null, null);
        f.Backend.InBackground = true;
        f.After(0.02);
        // A second frame in the background must add nothing, because events mark the change of
        // state and not the state itself.
        f.After(0.02);
        f.Backend.InBackground = false;
        f.After(0.02);
        var events = f.Lines(LocalFacebookClient.FILE_NAME).Where(l => l.GetProperty("call").GetString() == "appEvent")
            .Select(l => l.GetProperty("name").GetString()).ToArray();
        Assert.Equal(expected, events);
    }
}
