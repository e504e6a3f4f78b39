/*
 * Drives the built game in a real window with mouse and key presses, then checks its exit code
 * and, where a test needs more, its saved screenshot or console output. Start launches the app
 * with a fixed number of frames and clicks through to the battle; the test then presses its
 * controls, and Finish waits for the app to end by itself. Pictures and the result line are read
 * only after Finish, when the process has exited and its output is complete. The presses therefore
 * have to land before the frames run out.
 */
using Game;
using Game.Content;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// The pause card and the result card's figures in a real 540 × 960 window, pressed as a player presses them.
/// Screenshots stay in the battle's shots folder for a human look.
/// </summary>
public class PauseCardTests : IClassFixture<XvfbFixture>, IDisposable
{
    static readonly TimeSpan s_runTimeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// The app exits by itself after this many frames, which Finish relies on. Frames already pass
    /// during Start's 4.2 seconds of sleep, so a test that gains presses or waits may need a larger
    /// count.
    /// </summary>
    const string FRAMES = "660";
    const int CENTRE_X = 270, CENTRE_Y = 480;
    // The card is centred in the window: Resume across its upper part, Leave at its lower right.
    const int RESUME_X = 150, RESUME_Y = 377, LEAVE_X = 357, LEAVE_Y = 639;
    const int PAUSE_X = 270, PAUSE_Y = 100;
    const int OWN_HEALTH_X = 130, OWN_HEALTH_Y = 69;
    const int TANK_ICON_X = 270, TANK_ICON_Y = 808, DROP_X = 250, DROP_Y = 587;
    const int LOGIN_PLAY_X = 270, LOGIN_PLAY_Y = 450;

    readonly XvfbFixture m_x;
    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-pause-e2e-").FullName;

    public PauseCardTests(XvfbFixture x) => m_x = x;

    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder. The tests dispose the
    /// app first, which ends the process before its data folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "spherefront-battle-shots")).FullName;

    (AppRunner app, XdoDriver xdo) Start(string shot, params string[] extra)
    {
        var app = AppRunner.Start(m_x.Display.Name, m_dir, [.. extra, "--scene", "GameScene", "--data-dir", Path.Combine(m_dir, "data"),
            "--screenshot", shot, "--frames", FRAMES, "--log-input"]);
        var xdo = new XdoDriver(m_x.Display.Name, app);
        xdo.WaitForWindow("Spherefront", TimeSpan.FromSeconds(30), app);
        app.WaitForFirstFrame(s_runTimeout);
        Thread.Sleep(3000);
        xdo.WakePointer(CENTRE_X, CENTRE_Y);
        xdo.ClickOn(CENTRE_X, CENTRE_Y, "Play", s_runTimeout);
        Thread.Sleep(1200);
        return (app, xdo);
    }

    static void Finish(AppRunner app) => Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);

    /// <summary>
    /// Green has to lead red and blue, not just be bright: (60, 200, 120) passes because 200 is
    /// above 170, 120 and 140, while white fails because 255 is not above 315.
    /// </summary>
    static bool IsGreen((double R, double G, double B) c) => c.G > 170 && c.G > c.R + 60 && c.G > c.B + 20;
    static bool IsBrightTeamBlue((double R, double G, double B) c) => c.B > 180 && c.B > c.R + 100;

    [WindowFact(DrivesInput = true)]
    public void Escape_opens_the_pause_card_and_resume_gives_the_battle_back()
    {
        var paused = Path.Combine(ShotsDir, "pause-card.png");
        var (app, xdo) = Start(paused);
        using (app)
        {
            xdo.PressKey("Escape");
            Finish(app);
        }
        var resume = PngImage.Load(paused).Average(RESUME_X, RESUME_Y, 3);
        Assert.True(IsGreen(resume), $"the card's Resume button should show, saw ({resume.R:F0},{resume.G:F0},{resume.B:F0})");

        // A run is given one screenshot path, so the resumed battle needs a second run.
        var resumed = Path.Combine(ShotsDir, "pause-resumed.png");
        (app, xdo) = Start(resumed);
        using (app)
        {
            xdo.ClickOn(PAUSE_X, PAUSE_Y, BattlePauseCard.PAUSE_BUTTON_NAME, s_runTimeout);
            xdo.ClickOn(RESUME_X, RESUME_Y, BattlePauseCard.RESUME_NAME, s_runTimeout);
            Finish(app);
        }
        var png = PngImage.Load(resumed);
        Assert.False(IsGreen(png.Average(RESUME_X, RESUME_Y, 3)), "the card should be gone");
        // The absence of green would also fit a blank picture, so the blue of the own health bar
        // has to be seen too.
        var bar = png.Average(OWN_HEALTH_X, OWN_HEALTH_Y, 3);
        Assert.True(IsBrightTeamBlue(bar), $"the battle's interface shows again, saw ({bar.R:F0},{bar.G:F0},{bar.B:F0})");
    }

    [WindowFact(DrivesInput = true)]
    public void Leave_on_the_pause_card_goes_to_the_login_scene_when_there_is_no_room()
    {
        var shot = Path.Combine(ShotsDir, "pause-left.png");
        var (app, xdo) = Start(shot);
        using (app)
        {
            xdo.PressKey("Escape");
            xdo.ClickOn(LEAVE_X, LEAVE_Y, BattlePauseCard.LEAVE_NAME, s_runTimeout);
            // Only the login screen has its play button there.
            xdo.ClickOn(LOGIN_PLAY_X, LOGIN_PLAY_Y, LoginScreen.PLAY_BUTTON_NAME, s_runTimeout);
            Finish(app);
        }
    }

    [WindowFact(DrivesInput = true)]
    public void The_result_card_shows_the_battles_figures()
    {
        var shot = Path.Combine(ShotsDir, "result-figures.png");
        var (app, xdo) = Start(shot, "--debug-menu");
        using (app)
        {
            xdo.DragFrom(TANK_ICON_X, TANK_ICON_Y, "Tank Button", DROP_X, DROP_Y, s_runTimeout, steps: 12);
            Thread.Sleep(1500);
            xdo.PressKey("l");
            Finish(app);
        }
        var line = app.Output.Split('\n').FirstOrDefault(l => l.Contains("Result: YOU WON"));
        Assert.True(line != null, app.Output);
        // The 1 is the factory from the drag above. The length pattern that follows accepts 0:01
        // to 0:59, so 0:00 and 1:00 both fail.
        Assert.Contains("factories built 1 / 0", line);
        // The battle ran for a few seconds before the kill key: the card must have watched it all along.
        Assert.Matches(@"battle length 0:(0[1-9]|[1-5]\d)", line);
    }
}
