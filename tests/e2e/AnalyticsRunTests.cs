/*
 * Runs the built app as a separate process and judges its analytics by the files it leaves in the
 * data folder: the event log, the saved preferences and the app's logs. One test runs the app
 * twice on the same folder to check that the second run continues the first one's record; the
 * other ends a long run with a terminate signal. The files are read after the process has exited,
 * when the session has been closed.
 */
using System.Text.Json;
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>The analytics module inside the built app: sessions across runs, attribution, and a quit from outside.</summary>
public class AnalyticsRunTests : IDisposable
{
    /// <summary>
    /// Bounds each wait, so an app that hangs fails the test instead of blocking it.
    /// </summary>
    static readonly TimeSpan s_runTimeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// xUnit creates a new instance for each test, so each test starts with an empty folder and a
    /// first launch is really the first.
    /// </summary>
    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-analytics-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    string Data => Path.Combine(m_dir, "data");

    /// <summary>
    /// The log holds one JSON object per line; lines for calls other than "event" are left out.
    /// </summary>
    List<JsonElement> AmplitudeEvents() =>
        File.ReadLines(Path.Combine(Data, "analytics", "amplitude.ndjson"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("call").GetString() == "event").ToList();

    JsonElement UserRecord()
    {
        // The record is a JSON string stored inside the JSON of the preferences, so it takes two
        // parses to reach its fields.
        var values = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json"))).RootElement.GetProperty("values");
        return JsonDocument.Parse(values.GetProperty("AnalyticsModule_User_Data").GetString()!).RootElement;
    }

    [Fact]
    public void Two_runs_open_and_end_their_sessions_and_the_second_continues_the_record()
    {
        // 400 headless frames are over 6 s of the app's clock: the local AppsFlyer reports after 3.
        for (int run = 0; run < 2; run++)
        {
            using var app = AppRunner.Start(null, m_dir, "--headless", "--frames", "400", "--data-dir", Data);
            Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        }
        var names = AmplitudeEvents().Select(e => e.GetProperty("event_type").GetString()).ToList();
        // The first-launch and install events appear in the first run only. Their absence from the
        // second shows that the saved record was read back.
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "INSTALL_PARAMETERS_RECEIVED", "LAUNCH_SESSION_COMPLETED",
            "LAUNCH_SESSION_STARTED", "LAUNCH_SESSION_COMPLETED"], names);
        var last = AmplitudeEvents().Last();
        Assert.Equal(2, last.GetProperty("user_properties").GetProperty("session").GetInt32());
        Assert.Equal("Organic", last.GetProperty("user_properties").GetProperty("af_status").GetString());
        Assert.Equal("2.6.1", last.GetProperty("user_properties").GetProperty("analytics_module_version").GetString());
        var record = UserRecord();
        Assert.Equal(2, record.GetProperty("sessionCount").GetInt32());
        Assert.False(record.GetProperty("hasOpenSession").GetBoolean());
        Assert.Contains(File.ReadLines(Path.Combine(Data, "analytics", "appsflyer.ndjson")), l => l.Contains("\"INSTALL_PARAMETERS_RECEIVED\""));
    }

    [Fact]
    public void A_terminate_signal_ends_the_session_like_a_quit()
    {
        // The frame count is large so that the signal ends the run, not the frame limit.
        using var app = AppRunner.Start(null, m_dir, "--headless", "--frames", "1000000", "--data-dir", Data);
        // The event log's appearance shows that analytics has started writing; a signal sent
        // before that might find no session to end.
        var until = DateTime.UtcNow + s_runTimeout;
        while (!File.Exists(Path.Combine(Data, "analytics", "amplitude.ndjson")) && DateTime.UtcNow < until) Thread.Sleep(50);
        Thread.Sleep(500);
        // Process.Kill would end the app without letting it run its quit code, so the kill command
        // is used to send a terminate signal. Exit code 0 then shows that the app shut down by
        // itself.
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", app.ProcessId.ToString()])) kill.WaitForExit();
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        Assert.False(UserRecord().GetProperty("hasOpenSession").GetBoolean());
        var log = string.Join("\n", Directory.GetFiles(Data, "*.log").Select(File.ReadAllText));
        // The log line proves that the session was still open when the quit handler ran, so it was
        // the quit that closed it.
        Assert.True(log.Contains("OnApplicationQuit :: hasOpenSession = True"), app.Output + "\n---\n" + log);
    }
}
