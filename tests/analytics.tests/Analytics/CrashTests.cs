/*
 * Compares two records of the same events: the names the child printed and the names found in the
 * Amplitude file. RunChild starts the child, collects its output and kills it after a delay; the
 * test repeats this over one folder, so each run inherits what the last one left behind. A final
 * run without a kill empties the queue, and only then is the file read.
 */
using System.Diagnostics;
using System.Text.Json;
using Spherefront.Services;

namespace Ovlan.Analytics.Tests;

/// <summary>
/// Kills a child process that tracks events at random moments, many times over one data folder, then lets a
/// last run drain everything: every event whose tracking returned reaches the Amplitude file exactly once.
/// </summary>
public class CrashTests
{
    const int KILLS = 25;

    [Fact]
    public void No_tracked_event_is_lost_or_duplicated_across_kills()
    {
        var dir = Directory.CreateTempSubdirectory("analytics-crash").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Resources", "Analytics"));
            // The child registers CrashTracker in code before it initializes the module; the
            // settings refer to it here by name.
            File.WriteAllText(Path.Combine(dir, "Resources", "Analytics", "Settings.json"),
                """{"amplitudeApiKey":"k","trackers":["AnalyticsModuleTracker","CrashTracker"]}""");
            // The fixed seed repeats the same delays of 150 to 1499 ms, though the point a kill
            // hits still depends on the machine's timing.
            var random = new Random(1234);
            var tracked = new List<string>();
            int killedMidRun = 0;
            for (int run = 0; run < KILLS; run++)
            {
                var (lines, exited) = RunChild(dir, "r" + run, killAfterMs: random.Next(150, 1500));
                tracked.AddRange(lines.Where(l => l.StartsWith("tracked ")).Select(l => l["tracked ".Length..]));
                if (!exited) killedMidRun++;
            }
            var (last, finished) = RunChild(dir, "drain", killAfterMs: null, drain: true);
            Assert.True(finished, "the draining run did not finish");
            Assert.Contains("done", last);
            // Guards against an empty success: if children ended on their own, few kills would
            // have been tested. At least 23 of the 25 runs must have been cut short.
            Assert.True(killedMidRun >= KILLS - 2, $"only {killedMidRun} of {KILLS} runs were killed while running");
            Assert.True(tracked.Count > KILLS, $"only {tracked.Count} events were tracked");

            var file = Path.Combine(dir, "analytics", LocalAmplitudeClient.FILE_NAME);
            // Each line is parsed, so a torn line in the file fails the test as well. The "E_"
            // filter leaves out events the module tracks itself.
            var written = File.ReadLines(file).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("call").GetString() == "event")
                .Select(e => e.GetProperty("event_type").GetString()!)
                .Where(n => n.StartsWith("E_")).ToList();
            var repeated = written.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            Assert.True(repeated.Count == 0, "written more than once: " + string.Join(", ", repeated));
            // Checked in one direction only. A kill between tracking and printing leaves an event
            // in the file that was never announced, and that is allowed.
            var missing = tracked.Except(written).ToList();
            Assert.True(missing.Count == 0, $"{missing.Count} of {tracked.Count} tracked events never reached the file: " + string.Join(", ", missing.Take(10)));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Exited is false when the child had to be killed. Without killAfterMs the child gets two
    /// minutes to finish by itself.
    /// </summary>
    static (List<string> Lines, bool Exited) RunChild(string dir, string tag, int? killAfterMs, bool drain = false)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Ovlan.Analytics.CrashChild.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(dir);
        info.ArgumentList.Add(tag);
        if (drain) info.ArgumentList.Add("drain");
        var lines = new List<string>();
        var firstLine = new ManualResetEventSlim();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) =>
        {
            // A null marks the end of the output stream, not a line.
            if (e.Data == null) return;
            // The handler runs on another thread than the one that reads the list, hence the lock
            // here and at the return.
            lock (lines) lines.Add(e.Data);
            firstLine.Set();
        };
        p.BeginOutputReadLine();
        bool exited;
        if (killAfterMs is int ms)
        {
            // The clock starts once the child is tracking, so kills land among enqueues, drains and uploads.
            firstLine.Wait(TimeSpan.FromSeconds(30));
            exited = p.WaitForExit(ms);
            if (!exited) p.Kill(entireProcessTree: true);
            // The overload without a timeout also waits until the redirected output has been read
            // to its end. Without it, names printed just before the kill could be missing from the
            // list.
            p.WaitForExit();
        }
        else
        {
            exited = p.WaitForExit(120_000);
            if (!exited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        lock (lines) return (lines.ToList(), exited);
    }
}
