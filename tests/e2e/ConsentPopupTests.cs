/*
 * Plays one scripted session against a child process of the game and judges it by what that
 * process leaves behind: its log text and its analytics file. WaitForCount polls the log to pace
 * the inputs, and Center turns a logged layout line into a click point. The data folder links the
 * steps: the app fills it, the test reads it once the app has exited, and Dispose removes it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// Shows the personalised-ads popup in a real window and answers it with the pointer and the keyboard: the
/// answers reach the consent module, and the local Amplitude file receives the clicks with the answer as a
/// user property.
/// </summary>
public sealed class ConsentPopupTests : IClassFixture<XvfbFixture>, IDisposable
{
    static readonly TimeSpan s_wait = TimeSpan.FromSeconds(40);
    readonly XvfbFixture m_x;
    /// <summary>
    /// The GUID gives each run its own folder, so the analytics file read at the end holds this
    /// run's events alone.
    /// </summary>
    readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "sf-consent-" + Guid.NewGuid().ToString("N"));

    public ConsentPopupTests(XvfbFixture x) => m_x = x;

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a run that failed early keeps its own error.
        try { Directory.Delete(m_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Counts matches from the start of the output, so count is a running total, not the number of
    /// new lines.
    /// </summary>
    static int WaitForCount(AppRunner app, Regex pattern, int count)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < s_wait)
        {
            int seen = pattern.Matches(app.Output).Count;
            if (seen >= count) return seen;
            // An exited app ends the wait early; the same exception then carries its output.
            if (app.HasExited) break;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"fewer than {count} lines matching {pattern} after {sw.Elapsed.TotalSeconds:0} s. Output:\n{app.Output}");
    }

    static (int X, int Y) Center(string layout, string name)
    {
        // The four numbers are left, top, width and height: "deny=100,600,80,40" gives (140, 620).
        var m = Regex.Match(layout, $@"\b{name}=(\d+),(\d+),(\d+),(\d+)");
        Assert.True(m.Success, $"the layout line names no {name}: {layout}");
        int P(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (P(1) + P(3) / 2, P(2) + P(4) / 2);
    }

    [WindowFact]
    public void Deny_by_tap_then_cancel_by_Escape_reach_the_consent_module_and_the_amplitude_file()
    {
        Assert.True(XdoDriver.IsInstalled(), "xdotool is missing (bash scripts/install-deps.sh installs it)");
        var display = m_x.Display;
        using var app = AppRunner.Start(display.Name, Path.GetTempPath(),
            "--scene", "consent-personalized-ads", "--window", "540x960", "--data-dir", m_dataDir, "--seconds", "15", "--log-input");
        var xdo = new XdoDriver(display.Name, app);
        xdo.WaitForWindow("Spherefront", s_wait, app);
        var layouts = new Regex(@"\[Consent\] layout .*");
        WaitForCount(app, layouts, 1);
        var deny = Center(layouts.Matches(app.Output)[0].Value, "deny");

        xdo.WakePointer(deny.X, deny.Y);
        xdo.Click(deny.X, deny.Y);
        var answers = new Regex(@"\[Consent\] Personalized Ads: consent = (\w+)");
        WaitForCount(app, answers, 1);
        // The total of 2 asks for one layout line beyond the popup's first before Escape goes out.
        WaitForCount(app, layouts, 2);
        xdo.PressKey("Escape");
        WaitForCount(app, answers, 2);
        Assert.Equal(["False", "False"], answers.Matches(app.Output).Select(m => m.Groups[1].Value));

        // The run's end is the quit: the session ends and Amplitude uploads what it holds.
        Assert.Equal(0, app.WaitForExit(s_wait));
        // One JSON document per line. JsonElement.ToString turns a JSON false into "False", hence
        // the capital in the expected values.
        var clicks = File.ReadAllLines(Path.Combine(m_dataDir, "analytics", "amplitude.ndjson"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event_type", out var t) && t.GetString() == "POPUP_SCREEN_CLICKED")
            .Select(e => (Button: e.GetProperty("event_properties").GetProperty("button").ToString(),
                Ads: e.GetProperty("user_properties").GetProperty("ads_personalized").ToString()))
            .ToList();
        Assert.Equal([("deny", "False"), ("cancel", "False")], clicks);
    }
}
