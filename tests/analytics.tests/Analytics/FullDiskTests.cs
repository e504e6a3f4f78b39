using Spherefront.Engine;
using Xunit.Abstractions;

namespace Ovlan.Analytics.Tests;

/// <summary>A data disk that fills during a session: nothing may be lost without a word, nothing may throw out of the quit.</summary>
public sealed class FullDiskTests(ITestOutputHelper output)
{
    // The fixture has no consent settings asset; that complaint is not this test's business.
    static List<LogEntry> Problems(ModuleFixture f) =>
        f.Log.Entries.Where(e => e.Level >= LogLevel.Error && !e.PlainMessage.Contains("User Consent/Settings")).ToList();

    [Fact]
    public void Events_that_cannot_be_stored_are_counted_and_said_once()
    {
        using var disk = new FullDisk();
        output.WriteLine(disk.IsTmpfs ? "a 512 KiB tmpfs, filled" : "no tmpfs here: the data folder is replaced by a file");
        var t = new TestTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t), dataDirectory: disk.DataDirectory);
        f.Start();
        t.Track("STORED", null);
        Assert.True(Problems(f).Count == 0, string.Join("\n", Problems(f).Select(e => e.PlainMessage)));

        int pending = f.Module.EventsToTrack.Count;
        disk.Fill();
        // Larger than a page each, so none fits in what the disk's last pages still hold.
        var blob = new Dictionary<string, object?> { ["blob"] = new string('b', 8192) };
        for (int i = 0; i < 3; i++) t.Track("UNSTORED" + i, blob);
        f.Frames(3);
        var said = Problems(f).Where(e => e.PlainMessage.Contains("could not be stored")).ToList();
        Assert.Single(said);
        Assert.Contains("1 analytics event", said[0].PlainMessage);
        // The store's own complaint is said once too, not at every save.
        Assert.Single(Problems(f), e => e.Tag == "Preferences");
        Assert.Equal(pending + 3, f.Module.EventsToTrack.Count);

        f.Runtime.Shutdown();
        // The quit tracks the session's end: four events of this run never reached the disk.
        var lost = Problems(f).Where(e => e.PlainMessage.Contains("of this run")).ToList();
        Assert.True(lost.Count == 1, string.Join("\n", Problems(f).Select(e => e.PlainMessage)));
        Assert.Contains("4 analytics events", lost[0].PlainMessage);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_failing_client_in_the_quit_is_logged_and_the_rest_of_the_quit_still_runs()
    {
        using var f = new ModuleFixture(seed: ModuleFixture.TimedOut);
        f.Start();
        f.Amplitude.UploadFailure = new IOException("No space left on device");
        f.Runtime.Shutdown();
        Assert.Equal(1, f.Amplitude.Uploads);
        Assert.Contains("LAUNCH_SESSION_COMPLETED", f.Amplitude.Names);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Exception);
        var error = Assert.Single(Problems(f));
        Assert.Contains("No space left on device", error.PlainMessage);
    }

    [Fact]
    public void A_failing_client_in_a_pause_is_logged_not_thrown()
    {
        using var f = new ModuleFixture(seed: ModuleFixture.TimedOut);
        f.Start();
        f.Amplitude.UploadFailure = new IOException("No space left on device");
        f.Runtime.SetPaused(true);
        Assert.Equal(1, f.Amplitude.Uploads);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("No space left on device", Assert.Single(Problems(f)).PlainMessage);
    }
}
