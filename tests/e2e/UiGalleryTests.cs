using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// Opens the widget gallery in a real window and uses it with xdotool: a button click and a slider drag
/// must reach the gallery's handlers, which log them. The gallery logs where its controls are, so the
/// test does not depend on the layout's numbers.
/// </summary>
public sealed class UiGalleryTests : IClassFixture<XvfbFixture>, IDisposable
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(40);
    readonly XvfbFixture m_x;
    readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "sf-gallery-" + Guid.NewGuid().ToString("N"));

    public UiGalleryTests(XvfbFixture x) => m_x = x;

    public void Dispose()
    {
        try { Directory.Delete(m_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    readonly record struct Box(int X, int Y, int W, int H)
    {
        public int CenterX => X + W / 2;
        public int CenterY => Y + H / 2;
    }

    static Match WaitFor(AppRunner app, Regex pattern, Func<Match, bool>? accept = null)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < s_wait)
        {
            foreach (Match m in pattern.Matches(app.Output))
                if (accept == null || accept(m)) return m;
            if (app.HasExited) break;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no line matching {pattern} after {sw.Elapsed.TotalSeconds:0} s. Output:\n{app.Output}");
    }

    /// <summary>Waits for the window, failing early with the app's output if it exits first (an unknown scene, say).</summary>
    static void WaitForWindow(AppRunner app, XdoDriver xdo)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(app.HasExited, $"spherefront exited before opening its window. Output:\n{app.Output}");
            try
            {
                xdo.WaitForWindow("Spherefront", TimeSpan.FromSeconds(1));
                return;
            }
            catch (TimeoutException) when (sw.Elapsed < s_wait) { }
        }
    }

    static Box Parse(Match layout, string name)
    {
        var m = Regex.Match(layout.Value, $@"\b{name}=(\d+),(\d+),(\d+),(\d+)");
        Assert.True(m.Success, $"the layout line names no {name}: {layout.Value}");
        int P(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Box(P(1), P(2), P(3), P(4));
    }

    [WindowFact]
    public void A_click_and_a_slider_drag_reach_the_gallery()
    {
        Assert.True(XdoDriver.IsInstalled(), "xdotool is missing (bash scripts/install-deps.sh installs it)");
        var display = m_x.Display;
        using var app = AppRunner.Start(display.Name, Path.GetTempPath(),
            "--scene", "ui-gallery", "--window", "540x960", "--data-dir", m_dataDir, "--seconds", "60", "--log-input");
        var xdo = new XdoDriver(display.Name, app);
        WaitForWindow(app, xdo);
        var layout = WaitFor(app, new Regex(@"\[Gallery\] layout .*"));
        var tap = Parse(layout, "tap");
        var slider = Parse(layout, "slider");

        xdo.WakePointer(tap.CenterX, tap.CenterY);
        xdo.Click(tap.CenterX, tap.CenterY);
        xdo.Click(tap.CenterX, tap.CenterY);
        WaitFor(app, new Regex(@"\[Gallery\] clicks=2"));

        // From near the left end to past the right end: the value runs up to the maximum.
        int y = slider.CenterY;
        xdo.Drag(slider.X + slider.W / 10, y, slider.X + slider.W + 40, y, steps: 12);
        var last = WaitFor(app, new Regex(@"\[Gallery\] slider=(\d+)"), m => m.Groups[1].Value == "100");
        var values = new Regex(@"\[Gallery\] slider=(\d+)").Matches(app.Output).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.True(values.Count >= 3, $"a drag should move the slider in steps, saw {string.Join(",", values)}");
        Assert.True(values.Zip(values.Skip(1)).All(p => p.First < p.Second), $"values should rise: {string.Join(",", values)}");
        Assert.True(values[0] < 50, $"the press near the left end should set a low value first, saw {values[0]}");
        _ = last;
    }
}
