using Game;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// The battle as a player meets it, in a real 540 × 960 window: the play button, dragging a unit icon onto
/// the globe, the debug kill key, the result screen and its continue button. Screenshots stay in
/// <see cref="ShotsDir"/> for a human look.
/// </summary>
public class BattleTests : IClassFixture<XvfbFixture>, IDisposable
{
    static readonly TimeSpan s_runTimeout = TimeSpan.FromSeconds(120);
    // 60 fps pacing: about 11 s, well past the scripted input even on a busy machine.
    const string FRAMES = "660";

    // Window pixels (y down). The canvas is half the 1080 × 1920 reference here.
    const int CENTRE_X = 270, CENTRE_Y = 480;
    // The window is phone-narrow, so the battle lifts the build bar 30 px off the bottom edge.
    const int TANK_ICON_X = 270, TANK_ICON_Y = 808;
    // A drop well inside the local (lower) half, clear of the own base.
    const int DROP_X = 250, DROP_Y = 587;
    const int CONTINUE_X = 270, CONTINUE_Y = 545;
    // Left of the ribbon's text, and the local side's health bar in the top bar.
    const int RIBBON_X = 172, RIBBON_Y = 255;
    const int OWN_HEALTH_X = 130, OWN_HEALTH_Y = 69;
    // The interface objects that take those presses.
    const string PLAY_BUTTON = "Play", TANK_ICON = "Tank Button";

    readonly XvfbFixture m_x;
    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-battle-e2e-").FullName;

    public BattleTests(XvfbFixture x) => m_x = x;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "spherefront-battle-shots")).FullName;

    (AppRunner app, XdoDriver xdo) Start(string shot)
    {
        // The kill key is a debug control: it needs the debug menu asked for.
        var app = AppRunner.Start(m_x.Display.Name, m_dir, "--debug-menu", "--scene", "GameScene", "--data-dir", Path.Combine(m_dir, "data"), "--screenshot", shot, "--frames", FRAMES, "--log-input");
        var xdo = new XdoDriver(m_x.Display.Name, app);
        xdo.WaitForWindow("Spherefront", TimeSpan.FromSeconds(30), app);
        app.WaitForFirstFrame(s_runTimeout);
        // The battle scene is built in its first frames; a busy machine needs a while.
        Thread.Sleep(3000);
        xdo.WakePointer(CENTRE_X, CENTRE_Y);
        return (app, xdo);
    }

    static void PressPlay(XdoDriver xdo)
    {
        xdo.ClickOn(CENTRE_X, CENTRE_Y, PLAY_BUTTON, s_runTimeout);
        // The button's fade-out has to end before the interface takes input.
        Thread.Sleep(1200);
    }

    static void Finish(AppRunner app)
    {
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
    }

    static bool IsGold((double R, double G, double B) c) => c.R > 200 && c.G > 150 && c.B < 130;

    // The interface fades in only after the play button, and the play cover dims whatever is under it.
    static bool IsBrightTeamBlue((double R, double G, double B) c) => c.B > 180 && c.B > c.R + 100;

    [WindowFact(DrivesInput = true)]
    public void Dropping_the_tank_icon_on_the_lower_half_builds_a_factory_there()
    {
        var shot = Path.Combine(ShotsDir, "battle-factory.png");
        var (app, xdo) = Start(shot);
        using (app)
        {
            PressPlay(xdo);
            // Pressed again until the icon takes the press: the fade-out runs in game time, slow on a busy machine.
            xdo.DragFrom(TANK_ICON_X, TANK_ICON_Y, TANK_ICON, DROP_X, DROP_Y, s_runTimeout, steps: 12);
            Finish(app);
            Assert.Contains("Should spawn building 'Tank' at (", app.Output);
            Assert.DoesNotContain("Can't spawn building", app.Output);
        }
        var bar = PngImage.Load(shot).Average(OWN_HEALTH_X, OWN_HEALTH_Y, 3);
        Assert.True(IsBrightTeamBlue(bar), $"the interface should show undimmed, saw ({bar.R:F0},{bar.G:F0},{bar.B:F0})");
    }

    [WindowFact(DrivesInput = true)]
    public void Killing_side_two_shows_the_result_screen_and_continue_opens_a_fresh_battle_without_the_play_button()
    {
        var won = Path.Combine(ShotsDir, "battle-won.png");
        var (app, xdo) = Start(won);
        using (app)
        {
            PressPlay(xdo);
            xdo.PressKey("l");
            Finish(app);
        }
        var ribbon = PngImage.Load(won).Average(RIBBON_X, RIBBON_Y, 3);
        Assert.True(IsGold(ribbon), $"the result card's ribbon should show, saw ({ribbon.R:F0},{ribbon.G:F0},{ribbon.B:F0})");

        var fresh = Path.Combine(ShotsDir, "battle-continued.png");
        (app, xdo) = Start(fresh);
        using (app)
        {
            PressPlay(xdo);
            xdo.PressKey("l");
            // The result card appears in game time; until it does, the press reaches nothing that acts on it.
            xdo.ClickOn(CONTINUE_X, CONTINUE_Y, BattleScreens.CONTINUE_BUTTON_NAME, s_runTimeout);
            Finish(app);
        }
        var png = PngImage.Load(fresh);
        var bar = png.Average(OWN_HEALTH_X, OWN_HEALTH_Y, 3);
        Assert.True(IsBrightTeamBlue(bar), $"a fresh battle shows its interface without the play cover, saw ({bar.R:F0},{bar.G:F0},{bar.B:F0})");
        var top = png.Average(RIBBON_X, RIBBON_Y, 3);
        Assert.False(IsGold(top), "the result screen should be gone");
    }
}
