using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// Drives the debug menu in a real battle window with xdotool: the corner button opens the panel, "General"
/// opens its page and "Toggle UI visibility" hides the battle's interface, and a second press brings it back.
/// The panel logs where its controls are, so the test does not depend on the layout's numbers. The window
/// can only be photographed once a run, so each state is its own run.
/// </summary>
public sealed class DebugMenuTests : IClassFixture<XvfbFixture>, IDisposable
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(40);
    // Long enough for the clicks to land before the picture is taken; the run checks that they did.
    const int SCREENSHOT_FRAME = 900;
    static readonly Regex s_layout = new(@"\[Debug Menu\] layout (.*)");

    readonly XvfbFixture m_x;
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "sf-debugmenu-" + Guid.NewGuid().ToString("N"));

    public DebugMenuTests(XvfbFixture x) => m_x = x;

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    readonly record struct Box(int X, int Y, int W, int H)
    {
        public int CenterX => X + W / 2;
        public int CenterY => Y + H / 2;
    }

    /// <summary>The newest layout line naming <paramref name="control"/>, once it appears after <paramref name="after"/> lines.</summary>
    static (Box box, int lines) WaitForControl(AppRunner app, string control, int after, TimeSpan? timeout = null)
    {
        var limit = timeout ?? s_wait;
        var pattern = new Regex($@"(?:^|; ){Regex.Escape(control)}=(\d+),(\d+),(\d+),(\d+)(?:;|$)");
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < limit)
        {
            var lines = s_layout.Matches(app.Output);
            for (int i = lines.Count - 1; i >= after; i--)
            {
                var m = pattern.Match(lines[i].Groups[1].Value.TrimEnd());
                if (!m.Success) continue;
                int P(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                return (new Box(P(1), P(2), P(3), P(4)), lines.Count);
            }
            Assert.False(app.HasExited, $"spherefront exited before showing \"{control}\". Output:\n{app.Output}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the debug menu never showed \"{control}\". Output:\n{app.Output}");
    }

    /// <summary>Opens the panel, opens "General", presses the visibility switch <paramref name="presses"/> times, closes the panel; the picture follows.</summary>
    PngImage RunAndShoot(int presses)
    {
        Directory.CreateDirectory(m_dir);
        var shot = Path.Combine(m_dir, $"presses-{presses}.png");
        using var app = AppRunner.Start(m_x.Display.Name, m_dir, "--debug-menu", "--scene", "GameScene", "--bots", "both",
            "--window", "540x960", "--data-dir", Path.Combine(m_dir, "data"), "--screenshot", shot, "--frames", SCREENSHOT_FRAME.ToString(CultureInfo.InvariantCulture), "--log-input");
        var xdo = new XdoDriver(m_x.Display.Name, app);
        xdo.WaitForWindow("Spherefront", s_wait, app);

        var (button, seen) = WaitForControl(app, "Debug Button", 0);
        xdo.WakePointer(button.CenterX, button.CenterY);
        // Each click waits until a frame saw its press and its release, so none goes unseen and none is doubled.
        xdo.Click(button.CenterX, button.CenterY);
        var (general, afterOpen) = WaitForControl(app, "General", seen);
        xdo.Click(general.CenterX, general.CenterY);
        var (toggle, afterPage) = WaitForControl(app, "Toggle UI visibility", afterOpen);
        for (int i = 0; i < presses; i++) xdo.Click(toggle.CenterX, toggle.CenterY);
        xdo.Click(button.CenterX, button.CenterY);
        // Closed again: the newest layout names the button alone.
        WaitForClosed(app, afterPage);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        int closedAt = app.Output.LastIndexOf("[Debug Menu] layout Debug Button=", StringComparison.Ordinal);
        int shotAt = app.Output.IndexOf("screenshot: ", StringComparison.Ordinal);
        Assert.True(shotAt > closedAt, $"the picture was taken before the clicks were done; raise the frame count. Output:\n{app.Output}");
        return PngImage.Load(shot);
    }

    static void WaitForClosed(AppRunner app, int after)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < s_wait)
        {
            var lines = s_layout.Matches(app.Output);
            if (lines.Count > after && !lines[^1].Groups[1].Value.Contains(';')) return;
            Assert.False(app.HasExited, $"spherefront exited before the panel closed. Output:\n{app.Output}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the debug panel did not close. Output:\n{app.Output}");
    }

    // The coloured stripes at the outer ends of the top bar's two panels: they stay whatever the bases' health.

    /// <summary>The blue stripe of the local side's panel, left in the battle's top bar.</summary>
    static bool ShowsBlueStripe(PngImage png)
    {
        var (r, g, b) = png.Average(28, 52, 1);
        return b > 170 && b > r + 80 && b > g + 60;
    }

    /// <summary>The red stripe of the other side's panel, right in the top bar.</summary>
    static bool ShowsRedStripe(PngImage png)
    {
        var (r, g, b) = png.Average(512, 52, 1);
        return r > 170 && r > g + 80 && r > b + 80;
    }

    [WindowFact(DrivesInput = true)]
    public void Toggle_UI_visibility_hides_the_battle_interface_and_a_second_press_brings_it_back()
    {
        Assert.True(XdoDriver.IsInstalled(), "xdotool is missing (bash scripts/install-deps.sh installs it)");

        var hidden = RunAndShoot(presses: 1);
        Assert.False(ShowsBlueStripe(hidden), "after one press the top bar should be gone");
        Assert.False(ShowsRedStripe(hidden), "after one press the top bar should be gone");

        var shown = RunAndShoot(presses: 2);
        Assert.True(ShowsBlueStripe(shown), "after a second press the top bar should be back");
        Assert.True(ShowsRedStripe(shown), "after a second press the top bar should be back");
    }
}
