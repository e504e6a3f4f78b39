using System.Globalization;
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

    readonly XvfbFixture m_x;
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "sf-debugmenu-" + Guid.NewGuid().ToString("N"));

    public DebugMenuTests(XvfbFixture x) => m_x = x;

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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

        var (button, seen) = DebugMenuLayout.WaitForControl(app, "Debug Button", 0, s_wait);
        xdo.WakePointer(button.CenterX, button.CenterY);
        // Each click waits until a frame saw its press and its release, so none goes unseen and none is doubled.
        xdo.Click(button.CenterX, button.CenterY);
        var (general, afterOpen) = DebugMenuLayout.WaitForControl(app, "General", seen, s_wait);
        xdo.Click(general.CenterX, general.CenterY);
        var (toggle, afterPage) = DebugMenuLayout.WaitForControl(app, "Toggle UI visibility", afterOpen, s_wait);
        for (int i = 0; i < presses; i++) xdo.Click(toggle.CenterX, toggle.CenterY);
        xdo.Click(button.CenterX, button.CenterY);
        // Closed again: the newest layout names the button alone.
        DebugMenuLayout.WaitForClosed(app, afterPage, s_wait);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        int closedAt = app.Output.LastIndexOf("[Debug Menu] layout Debug Button=", StringComparison.Ordinal);
        int shotAt = app.Output.IndexOf("screenshot: ", StringComparison.Ordinal);
        Assert.True(shotAt > closedAt, $"the picture was taken before the clicks were done; raise the frame count. Output:\n{app.Output}");
        return PngImage.Load(shot);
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
