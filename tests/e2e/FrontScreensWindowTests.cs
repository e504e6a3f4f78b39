using System.Text.Json;
using Game;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// The front screens in a real window as a newcomer meets them: typing a name at once, a name in other scripts,
/// and playing on when the room service is not there. Screenshots stay in <see cref="ShotsDir"/> for a human look.
/// </summary>
public class FrontScreensWindowTests : IDisposable
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(60);
    const int X = 270, PLAY_Y = 450, PLAY_OFFLINE_Y = 400;

    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-front-e2e-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    static string ShotsDir => Path.Combine(Path.GetTempPath(), "spherefront-front-shots");

    string DataWithName(string name, string storedName)
    {
        var data = Directory.CreateDirectory(Path.Combine(m_dir, name)).FullName;
        if (storedName.Length > 0)
            File.WriteAllText(Path.Combine(data, "preferences.json"),
                JsonSerializer.Serialize(new { version = 1, values = new Dictionary<string, string> { ["PlayerNameKey"] = storedName } }));
        return data;
    }

    static (AppRunner App, XdoDriver Driver) Launch(XvfbDisplay display, string data, params string[] args)
    {
        var env = new Dictionary<string, string> { ["SPHEREFRONT_ROOM_PORT"] = AppRunner.FreePort().ToString() };
        var app = AppRunner.Start(display.Name, data, env, ["--data-dir", data, "--log-input", .. args]);
        var xdo = new XdoDriver(display.Name);
        var window = xdo.WaitForWindow("Spherefront", s_wait, app);
        app.WaitForFirstFrame(s_wait);
        xdo.Focus(window);
        xdo.WakePointer(X, PLAY_Y);
        return (app, new XdoDriver(display.Name, app));
    }

    static string StoredName(string data)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        return json.RootElement.GetProperty("values").GetProperty("PlayerNameKey").GetString()!;
    }

    [WindowFact(DrivesInput = true)]
    public void The_name_card_takes_fast_typing_at_once_warns_of_a_short_name_and_Enter_confirms()
    {
        using var display = XvfbDisplay.Start();
        var data = DataWithName("typist", "");
        // Quit by signal once done, not on a timer: on a loaded machine the typing can outlast any short one.
        var (app, drv) = Launch(display, data, "--seconds", "600");
        using (app)
        {
            app.WaitForOutput("connected to", s_wait);
            drv.ClickOn(X, PLAY_Y, LoginScreen.PLAY_BUTTON_NAME, s_wait);
            Thread.Sleep(1500);
            // No click into the field: it has the keyboard. A one-letter name is refused with a warning.
            var xdo = new XdoDriver(display.Name);
            xdo.Type("Z", delayMs: 0);
            drv.PressKey("Return");
            Thread.Sleep(500);
            F9Screenshot.Take(app, drv, ShotsDir, "1-name-warning.png", s_wait);
            Assert.DoesNotContain("[Lobby]", app.Output);
            // The rest as fast as X sends it, a mistake taken back in between, then Enter.
            xdo.Type("oex", delayMs: 0);
            drv.PressKey("BackSpace");
            xdo.Type("y", delayMs: 0);
            drv.PressKey("Return");
            Thread.Sleep(600);
            F9Screenshot.Take(app, drv, ShotsDir, "2-welcome-typed.png", s_wait);
            app.WaitForOutput("[Lobby] 1 player in the room", s_wait);
            using (var quit = System.Diagnostics.Process.Start("kill", ["-TERM", app.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)])) quit.WaitForExit();
            Assert.Equal(0, app.WaitForExit(s_wait));
        }
        Assert.Equal("Zoey", StoredName(data));
    }

    [WindowFact(DrivesInput = true)]
    public void A_name_in_chinese_and_emoji_shows_on_the_welcome_screen_and_in_the_lobby()
    {
        using var display = XvfbDisplay.Start();
        const string NAME = "\u5C0F\u9F99\U0001F680 \u03A9\u043C\u0435\u0433\u0430";
        var (app, drv) = Launch(display, DataWithName("scripts", NAME), "--seconds", "600");
        using (app)
        {
            app.WaitForOutput("connected to", s_wait);
            drv.ClickOn(X, PLAY_Y, LoginScreen.PLAY_BUTTON_NAME, s_wait);
            Thread.Sleep(900);
            var welcome = PngImage.Load(F9Screenshot.Take(app, drv, ShotsDir, "3-welcome-scripts.png", s_wait));
            app.WaitForOutput("[Lobby] 1 player in the room", s_wait);
            Thread.Sleep(800);
            F9Screenshot.Take(app, drv, ShotsDir, "4-lobby-scripts.png", s_wait);
            // The greeting's row holds drawn glyphs: white ink across most of the name's width.
            int inked = 0;
            for (int x = 60; x < 480; x += 4)
                for (int y = 280; y < 340; y += 2)
                    if (welcome.Pixel(x, y) is { R: > 220, G: > 220, B: > 220 }) { inked++; break; }
            Assert.True(inked > 40, $"only {inked} columns of the greeting's row have ink");
        }
    }

    [WindowFact(DrivesInput = true)]
    public void Without_the_room_service_the_lobby_says_so_and_plays_the_battle_against_bots()
    {
        using var display = XvfbDisplay.Start();
        string nowhere = $"http://127.0.0.1:{AppRunner.FreePort()}/";
        var (app, drv) = Launch(display, DataWithName("offline", "Ann"), "--seconds", "600", "--server", nowhere);
        using (app)
        {
            drv.ClickOn(X, PLAY_Y, LoginScreen.PLAY_BUTTON_NAME, s_wait);
            app.WaitForOutput($"Offline: the room service at {nowhere} cannot be reached", s_wait);
            Thread.Sleep(1200);
            F9Screenshot.Take(app, drv, ShotsDir, "5-lobby-offline.png", s_wait);
            drv.ClickOn(X, PLAY_OFFLINE_Y, LobbyScreen.PLAY_OFFLINE_BUTTON_NAME, s_wait);
            app.WaitForOutput("[Lobby] playing offline against bots", s_wait);
            Thread.Sleep(3000);
            F9Screenshot.Take(app, drv, ShotsDir, "6-battle-offline.png", s_wait);
            // Said once, not every two seconds.
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(app.Output, "Offline: the room service"));
        }
    }
}
