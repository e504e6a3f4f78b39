using Game;
using Game.Simulation;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// A saved versus battle played again in the window (<c>--replay FILE</c>): watched without build icons, ending
/// on its result card, whose first button watches it again; and a replay saved with another configuration,
/// which opens behind a card with a way out. Screenshots stay in <see cref="ShotsDir"/> for a human look.
/// </summary>
public sealed class ReplayWindowTests : IClassFixture<LargeXvfbFixture>, IDisposable
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(90);
    // Window pixels (y down): the result card's continue button, the notice card's leave button and the login
    // screen's play button, in a 540 × 960 window.
    const int X = 270, CONTINUE_Y = 545, LEAVE_Y = 555, LOGIN_PLAY_Y = 450;

    readonly LargeXvfbFixture m_x;
    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-replay-e2e-").FullName;

    public ReplayWindowTests(LargeXvfbFixture x) => m_x = x;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "spherefront-replay-shots")).FullName;

    /// <summary>Both sides played by the bot, and the second gives up after two seconds: a short battle.</summary>
    string SaveReplay(string config)
    {
        string path = Path.Combine(m_dir, $"replay-{config}.json");
        BattleReplayFile.Write(path, new BattleReplay(7, config, 1, ["Ann", "Bob"],
            [new(0, BattleCommand.BotTakesSide(1)), new(0, BattleCommand.BotTakesSide(2)), new(120, BattleCommand.Leave(2))], 200, null, "0-00000000"));
        return path;
    }

    (AppRunner App, XdoDriver Xdo) Open(string replay, string window)
    {
        var app = AppRunner.Start(m_x.Display.Name, m_dir, "--replay", replay, "--window", window, "--data-dir", Path.Combine(m_dir, "data"), "--seconds", "600", "--log-input");
        var xdo = new XdoDriver(m_x.Display.Name, app);
        xdo.MoveWindow(xdo.WaitForWindow("Spherefront", TimeSpan.FromSeconds(30), app), 0, 0);
        app.WaitForFirstFrame(s_wait);
        xdo.WakePointer(X, CONTINUE_Y);
        return (app, xdo);
    }

    [WindowFact(DrivesInput = true)]
    public void A_replay_ends_on_its_result_card_and_its_first_button_watches_it_again()
    {
        var (app, xdo) = Open(SaveReplay(BattleConfigFingerprint.Of(BattleContent.LoadConfig())), "540x960");
        using (app)
        {
            Thread.Sleep(1500);
            F9Screenshot.Take(app, xdo, ShotsDir, "replay-playing.png", s_wait);
            app.WaitForOutput("[Versus] Replay ended at tick 121: YOU WON", s_wait);
            Thread.Sleep(1000);
            F9Screenshot.Take(app, xdo, ShotsDir, "replay-result.png", s_wait);
            xdo.ClickOn(X, CONTINUE_Y, BattleScreens.CONTINUE_BUTTON_NAME, s_wait);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (CountOf(app.Output, "[Versus] Replay ended at tick 121") < 2 && sw.Elapsed < s_wait) Thread.Sleep(100);
            Assert.Equal(2, CountOf(app.Output, "[Versus] Replay ended at tick 121: YOU WON"));
            Assert.DoesNotContain("Exception", app.Output);
        }
    }

    static int CountOf(string text, string part) => text.Split(part).Length - 1;

    [WindowFact(DrivesInput = true)]
    public void A_replay_saved_with_another_configuration_opens_behind_a_card_whose_leave_goes_to_the_login_screen()
    {
        foreach (var window in new[] { "960x540", "540x960" })
        {
            var (app, xdo) = Open(SaveReplay("0000000000000000"), window);
            using (app)
            {
                app.WaitForOutput("[Versus] Notice: ANOTHER CONFIGURATION: This replay was played with another battle configuration (0000000000000000", s_wait);
                Thread.Sleep(800);
                F9Screenshot.Take(app, xdo, ShotsDir, $"replay-other-configuration-{window}.png", s_wait);
                if (window != "540x960") continue;
                xdo.ClickOn(X, LEAVE_Y, BattleNotices.LEAVE_BUTTON_NAME, s_wait);
                Thread.Sleep(1500);
                xdo.ClickOn(X, LOGIN_PLAY_Y, LoginScreen.PLAY_BUTTON_NAME, s_wait);
            }
        }
    }
}
