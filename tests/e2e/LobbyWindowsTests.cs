using System.Diagnostics;
using System.Text.RegularExpressions;
using Game;
using Game.Debug;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// Two copies of the app on one display, as two players on one machine: the first hosts the room service,
/// the second finds it; both go from login through the name and the greeting into the lobby, see each
/// other there, press ready and load one versus battle, where a factory dragged out in one window goes up in
/// both. Screenshots stay in <see cref="ShotsDir"/> for a human look.
/// </summary>
public class LobbyWindowsTests : IDisposable
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(60);
    const int WIDTH = 540, HEIGHT = 960, GAP = 20;
    // Window pixels (y down) of the controls, at half the 1080 × 1920 reference.
    const int PLAY_Y = 450, NAME_FIELD_Y = 380, CONFIRM_Y = 515, READY_Y = 845;
    // The build bar, and a drop on the own (lower) half near the equator, where the other window sees it too.
    const int ICON_Y = 808, SOLDIER_ICON_X = 130, TANK_ICON_X = 270, DROP_X = 250, DROP_Y = 490;
    const int HINT_BADGE_X = 95, HINT_BADGE_Y = 468;

    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-lobby-e2e-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "spherefront-lobby-shots")).FullName;

    sealed class Player
    {
        public required AppRunner App;
        public required string Window;
        public required int Left;
        public required string Name;
        /// <summary>Input for this window, each press confirmed by its app.</summary>
        public required XdoDriver Xdo;
        public int X => Left + WIDTH / 2;
    }

    static void WaitFor(Player player, Regex pattern, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!pattern.IsMatch(player.App.Output))
        {
            if (player.App.HasExited) Assert.Fail($"{player.Name}'s app exited while waiting for {what}:\n{player.App.Output}");
            if (sw.Elapsed > s_wait) Assert.Fail($"{player.Name}: no {what} after {s_wait.TotalSeconds} s:\n{player.App.Output}");
            Thread.Sleep(100);
        }
    }

    static string Screenshot(XdoDriver xdo, Player player, string name)
    {
        int before = Regex.Matches(player.App.Output, "^screenshot: ", RegexOptions.Multiline).Count;
        xdo.MoveTo(player.X, HEIGHT / 2);
        xdo.Focus(player.Window);
        Thread.Sleep(100);
        player.Xdo.PressKey("F9");
        var sw = Stopwatch.StartNew();
        MatchCollection shots;
        while ((shots = Regex.Matches(player.App.Output, @"^screenshot: (.+\.png)\s*$", RegexOptions.Multiline)).Count <= before)
        {
            if (sw.Elapsed > s_wait) Assert.Fail($"{player.Name}: no screenshot:\n{player.App.Output}");
            Thread.Sleep(100);
        }
        var path = shots[^1].Groups[1].Value.Trim();
        sw.Restart();
        while (!File.Exists(path) && sw.Elapsed < s_wait) Thread.Sleep(50);
        Thread.Sleep(200);
        var kept = Path.Combine(ShotsDir, name);
        File.Copy(path, kept, overwrite: true);
        return kept;
    }

    /// <summary>Waits until both apps have built the side's factory; the tick it went up, the same in both.</summary>
    static int WaitForBuilt(Player[] players, int side, string unitType)
    {
        var built = new Regex($@"Tick (\d+): side {side} builds a {unitType} factory at \(([^)]*)\)");
        foreach (var p in players) WaitFor(p, built, $"side {side}'s {unitType} factory");
        var seen = players.Select(p => built.Match(p.App.Output)).ToList();
        Assert.All(seen, m => Assert.Equal(seen[0].Value, m.Value));
        return int.Parse(seen[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The build hint's gold badge (below its glyph), left of the globe's centre in a portrait window.</summary>
    static bool ShowsBuildHint(string shot)
    {
        var (r, g, b) = PngImage.Load(shot).Average(HINT_BADGE_X, HINT_BADGE_Y, 2);
        return r > 200 && g > 150 && b < 130;
    }

    /// <summary>Pixels of a rectangle that are plainly team red or team blue.</summary>
    static (int Red, int Blue) TeamPixels(PngImage shot, int left, int top, int right, int bottom)
    {
        int red = 0, blue = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                if (r > 150 && r > g + 80 && r > b + 80) red++;
                else if (b > 150 && b > r + 80 && b > g + 40) blue++;
            }
        return (red, blue);
    }

    Player Launch(XvfbDisplay display, XdoDriver xdo, string name, int left, IReadOnlyDictionary<string, string> environment, int windowsBefore, params string[] more)
    {
        var data = Path.Combine(m_dir, name);
        var app = AppRunner.Start(display.Name, m_dir, environment, ["--data-dir", data, "--seconds", "600", "--log-input", .. more]);
        var windows = xdo.WaitForWindows("Spherefront", windowsBefore + 1, TimeSpan.FromSeconds(30));
        var window = windows[^1];
        xdo.MoveWindow(window, left, 0);
        return new Player { App = app, Window = window, Left = left, Name = name, Xdo = new XdoDriver(display.Name, app, left) };
    }

    [WindowFact(DrivesInput = true)]
    public void Two_windows_meet_in_the_lobby_fight_one_battle_and_each_sees_the_factory_the_other_drags_out()
    {
        Assert.True(XdoDriver.IsInstalled(), "xdotool is missing (bash scripts/install-deps.sh installs it)");
        // Room for Ann's window to turn landscape (HEIGHT wide) beside Bob's.
        using var display = XvfbDisplay.Start(HEIGHT + GAP + WIDTH, HEIGHT);
        var xdo = new XdoDriver(display.Name);
        // One port for both copies, so they meet each other and no other test's windows.
        var environment = new Dictionary<string, string> { ["SPHEREFRONT_ROOM_PORT"] = AppRunner.FreePort().ToString() };

        var ann = Launch(display, xdo, "Ann", 0, environment, 0);
        using var annApp = ann.App;
        WaitFor(ann, new Regex(@"room service: \S+ \(on this machine\)"), "room service");
        WaitFor(ann, new Regex(@"connected to \S+ as "), "connection");
        // Bob's debug menu can change his battle behind the lockstep's back, as a cheat would.
        var bob = Launch(display, xdo, "Bob", HEIGHT + GAP, environment, 1, "--debug-menu");
        using var bobApp = bob.App;
        WaitFor(bob, new Regex(@"connected to \S+ as "), "connection");
        // The second copy uses the first one's service rather than hosting its own.
        var annUrl = Regex.Match(ann.App.Output, @"room service: (\S+)").Groups[1].Value;
        var bobUrl = Regex.Match(bob.App.Output, @"room service: (\S+)").Groups[1].Value;
        Assert.Equal(annUrl, bobUrl);
        Thread.Sleep(1500);

        var players = new[] { ann, bob };
        foreach (var p in players)
        {
            xdo.WakePointer(p.X, PLAY_Y);
            Screenshot(xdo, p, $"1-login-{p.Name}.png");
            p.Xdo.ClickOn(p.X, PLAY_Y, LoginScreen.PLAY_BUTTON_NAME, s_wait);
        }
        Thread.Sleep(1500);
        foreach (var p in players)
        {
            Screenshot(xdo, p, $"2-name-{p.Name}.png");
            // Pressed again until the name screen is there to take it.
            p.Xdo.ClickOn(p.X, NAME_FIELD_Y, NameInputScreen.INPUT_FIELD_NAME, s_wait);
            xdo.Focus(p.Window);
            Thread.Sleep(100);
            xdo.Type(p.Name);
            Thread.Sleep(300);
            p.Xdo.ClickOn(p.X, CONFIRM_Y, NameInputScreen.CONFIRM_BUTTON_NAME, s_wait);
        }
        Thread.Sleep(700);
        Screenshot(xdo, bob, "3-welcome-Bob.png");

        foreach (var p in players) WaitFor(p, new Regex(@"\[Lobby\] 2 players in the room, 0 ready"), "both players in the lobby");
        Thread.Sleep(800);
        foreach (var p in players) Screenshot(xdo, p, $"4-lobby-{p.Name}.png");

        ann.Xdo.ClickOn(ann.X, READY_Y, LobbyScreen.READY_BUTTON_NAME, s_wait);
        foreach (var p in players) WaitFor(p, new Regex(@"\[Lobby\] 2 players in the room, 1 ready"), "one ready");
        Assert.DoesNotContain("LevelDefault", ann.App.Output + bob.App.Output);
        Screenshot(xdo, bob, "5-lobby-one-ready-Bob.png");
        bob.Xdo.ClickOn(bob.X, READY_Y, LobbyScreen.READY_BUTTON_NAME, s_wait);

        foreach (var p in players) WaitFor(p, new Regex("loads \"LevelDefault\"; following"), "the battle");
        // Players on both teams fight each other: one versus battle, each window on its own side, no play button.
        foreach (var p in players) WaitFor(p, new Regex(@"\[Versus\] Starting a versus battle"), "the versus battle");
        Thread.Sleep(3000);
        foreach (var p in players)
        {
            var shot = Screenshot(xdo, p, $"6-battle-{p.Name}.png");
            var (r, g, b) = PngImage.Load(shot).Average(WIDTH / 2 - 50, HEIGHT / 2, 4);
            Assert.False(g > r + 40 && g > b, $"{p.Name}'s versus battle should not wait behind a play button, was ({r:F0},{g:F0},{b:F0})");
        }
        Assert.Contains("side 1 of", ann.App.Output);
        Assert.Contains("side 2 of", bob.App.Output);

        // A factory dragged out in one window goes up in both, at the same tick; then the other way round.
        ann.Xdo.DragFrom(ann.Left + TANK_ICON_X, ICON_Y, "Tank Button", ann.Left + DROP_X, DROP_Y, s_wait, steps: 12);
        int annTick = WaitForBuilt(players, 1, "Tank");
        // Bob's build hint waits for a factory of his own; Ann's does not count.
        Thread.Sleep(1000);
        Assert.True(ShowsBuildHint(Screenshot(xdo, bob, "7-hint-after-Ann-built-Bob.png")), "Bob's build hint went with Ann's factory");
        bob.Xdo.DragFrom(bob.Left + SOLDIER_ICON_X, ICON_Y, "Soldier Button", bob.Left + DROP_X, DROP_Y, s_wait, steps: 12);
        int bobTick = WaitForBuilt(players, 2, "Soldier");
        Assert.True(bobTick > annTick, $"Bob's factory (tick {bobTick}) was placed after Ann's (tick {annTick})");
        Thread.Sleep(1500);
        foreach (var p in players)
        {
            var path = Screenshot(xdo, p, $"7-factories-{p.Name}.png");
            Assert.False(ShowsBuildHint(path), $"{p.Name}'s build hint should go once they built");
            // Each window has its own base at the bottom, in its own team's colour.
            var (red, blue) = TeamPixels(PngImage.Load(path), WIDTH / 2 - 70, 640, WIDTH / 2 + 70, 750);
            bool ownIsBlue = p == ann;
            Assert.True(ownIsBlue ? blue > 4 * red : red > 4 * blue, $"{p.Name}'s own base should be at the bottom: {blue} blue and {red} red pixels there");
        }

        // A peer that stops sending holds the battle: Ann is told whom she waits for, in portrait and landscape.
        Signal(bob, "STOP");
        try
        {
            WaitFor(ann, new Regex(@"\[Versus\] Notice: Waiting for Bob"), "the waiting notice");
            Screenshot(xdo, ann, "8-waiting-Ann.png");
            xdo.ResizeWindow(ann.Window, HEIGHT, WIDTH);
            Thread.Sleep(1500);
            Screenshot(xdo, ann, "8-waiting-landscape-Ann.png");
            xdo.ResizeWindow(ann.Window, WIDTH, HEIGHT);
        }
        finally
        {
            Signal(bob, "CONT");
        }
        WaitFor(ann, new Regex(@"\[Versus\] Notice gone"), "the battle going on");
        Assert.DoesNotContain("out of step", ann.App.Output + bob.App.Output);

        // A unit that only Bob's device spawns forks the battle: both are told at the next check, on a card
        // with a way out.
        var (gear, seen) = DebugMenuLayout.WaitForControl(bob.App, "Debug Button", 0, s_wait);
        bob.Xdo.Click(bob.Left + gear.CenterX, gear.CenterY);
        var (page, opened) = DebugMenuLayout.WaitForControl(bob.App, BattleDebugMenu.NAME, seen, s_wait);
        bob.Xdo.Click(bob.Left + page.CenterX, page.CenterY);
        var (spawn, _) = DebugMenuLayout.WaitForControl(bob.App, "Spawn", opened, s_wait);
        bob.Xdo.Click(bob.Left + spawn.CenterX, spawn.CenterY);
        bob.Xdo.Click(bob.Left + gear.CenterX, gear.CenterY);
        foreach (var p in players) WaitFor(p, new Regex(@"\[Versus\] Notice: OUT OF STEP: The battle went out of step with (Ann|Bob) at tick \d+"), "the fork");
        Thread.Sleep(1000);
        foreach (var p in players) Screenshot(xdo, p, $"9-out-of-step-{p.Name}.png");
        xdo.ResizeWindow(ann.Window, HEIGHT, WIDTH);
        Thread.Sleep(1500);
        Screenshot(xdo, ann, "9-out-of-step-landscape-Ann.png");
        Assert.DoesNotContain("Exception", ann.App.Output + bob.App.Output);
    }

    static void Signal(Player player, string signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", player.App.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
