using Spherefront.Engine;

namespace Spherefront.Services.Tests;

public class LocalAmplitudeClientTests
{
    const string FILE = LocalAmplitudeClient.FILE_NAME;

    static LocalAmplitudeClient Client(ServicesFixture f, int batch = 30, double interval = 30, int cap = 1000) =>
        new(f.Runtime, f.AnalyticsFolder, new LocalServicesSettings { AmplitudeBatchSize = batch, AmplitudeUploadIntervalSeconds = interval, AmplitudeMaxQueuedEvents = cap });

    static Dictionary<string, object?> Props(int n) => new() { ["n"] = n };

    /// <summary>
    /// The file also has room for other kinds of calls, so only lines whose call is "event" are
    /// counted, in file order.
    /// </summary>
    List<string> EventTypes(ServicesFixture f) =>
        f.Lines(FILE).Where(l => l.GetProperty("call").GetString() == "event").Select(l => l.GetProperty("event_type").GetString()!).ToList();

    [Fact]
    public void Events_wait_for_a_full_batch_the_interval_or_an_upload_call()
    {
        using var f = new ServicesFixture();
        var c = Client(f, batch: 3, interval: 10);
        c.LogEvent("a", Props(1));
        c.LogEvent("b", Props(2));
        Assert.Empty(EventTypes(f));
        // The third event fills the batch and is written within the call itself; no frame or
        // waiting is needed.
        c.LogEvent("c", Props(3));
        Assert.Equal(["a", "b", "c"], EventTypes(f));

        c.LogEvent("d", Props(4));
        f.After(9);
        Assert.Equal(3, EventTypes(f).Count);
        // 9 seconds stay below the interval of 10; with these 1.5 the wait is 10.5 and the single
        // event goes out without a full batch.
        f.After(1.5);
        Assert.Equal("d", EventTypes(f).Last());

        c.LogEvent("e", Props(5));
        c.UploadEvents();
        Assert.Equal(["a", "b", "c", "d", "e"], EventTypes(f));
        Assert.Equal(0, c.QueuedCount);
    }

    [Fact]
    public void Each_event_carries_the_user_properties_set_before_it_and_its_own_id()
    {
        using var f = new ServicesFixture();
        var c = Client(f);
        c.SetUserProperties(new Dictionary<string, object?> { ["u"] = "one", ["gone"] = 1 });
        c.LogEvent("a", new Dictionary<string, object?> { ["s"] = "x", ["b"] = true, ["d"] = 0.5, ["n"] = null });
        // Without the clear, "gone" would still appear on the second event, as setting properties
        // again only names "u".
        c.ClearUserProperties();
        c.SetUserProperties(new Dictionary<string, object?> { ["u"] = "two" });
        c.LogEvent("b", Props(1));
        c.UploadEvents();
        var events = f.Lines(FILE).Where(l => l.GetProperty("call").GetString() == "event").ToList();
        // Comparing the raw text also checks the key order, the JSON types and that a null value
        // is written instead of left out.
        Assert.Equal("""{"s":"x","b":true,"d":0.5,"n":null}""", events[0].GetProperty("event_properties").GetRawText());
        Assert.Equal("""{"u":"one","gone":1}""", events[0].GetProperty("user_properties").GetRawText());
        // Both events are uploaded together after the change, so the properties must be captured
        // when an event is logged, not when it is written.
        Assert.Equal("""{"u":"two"}""", events[1].GetProperty("user_properties").GetRawText());
        Assert.Equal([1L, 2L], events.Select(e => e.GetProperty("insert_id").GetInt64()));
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_and_says_so()
    {
        using var f = new ServicesFixture();
        var c = Client(f, batch: 100, cap: 3);
        // The batch of 100 keeps the events queued. With room for 3, e3 pushes out e0 and e4
        // pushes out e1, which gives one warning each.
        for (int i = 0; i < 5; i++) c.LogEvent("e" + i, Props(i));
        c.UploadEvents();
        Assert.Equal(["e2", "e3", "e4"], EventTypes(f));
        Assert.Equal(2, f.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.PlainMessage.Contains("dropped the oldest")));
    }

    [Fact]
    public void The_queue_survives_a_restart_and_events_already_written_are_not_written_again()
    {
        var root = Path.Combine(Path.GetTempPath(), "amplitude-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            string storedQueue;
            {
                var f = new ServicesFixture(root: root);
                var c = Client(f);
                c.LogEvent("a", Props(1));
                c.LogEvent("b", Props(2));
                // Must be read before UploadEvents, while both events are still in the stored
                // queue.
                storedQueue = f.Runtime.Preferences.GetString(LocalAmplitudeClient.QUEUE_KEY);
                c.UploadEvents();
                // A crash after the lines were written but before the queue was forgotten: the old queue is back.
                f.Runtime.Preferences.SetString(LocalAmplitudeClient.QUEUE_KEY, storedQueue);
                f.Runtime.Preferences.Save();
                // The files have to stay, since the next fixture opens the same root to play the
                // restarted program.
                f.Dispose(deleteFiles: false);
            }
            using (var f = new ServicesFixture(root: root))
            {
                var c = Client(f);
                // The restored queue holds a and b, but both are already in the file, so the new
                // client must drop them.
                Assert.Equal(0, c.QueuedCount);
                c.LogEvent("c", Props(3));
                c.UploadEvents();
                Assert.Equal(["a", "b", "c"], EventTypes(f));
                // Numbering goes on after the restart: a and b used 1 and 2. Starting again at 1
                // would make a new event look like one already written.
                Assert.Equal(3, f.Lines(FILE).Last().GetProperty("insert_id").GetInt64());
            }
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }

    [Fact]
    public void A_torn_last_line_is_cut_off_when_the_file_is_opened()
    {
        var dir = Directory.CreateTempSubdirectory("ndjson").FullName;
        try
        {
            var path = Path.Combine(dir, "x.ndjson");
            var file = new NdjsonFile(path);
            file.Append(w => { w.WriteStartObject(); w.WriteNumber("i", 1); w.WriteEndObject(); });
            // Has no closing brace and no line break, as when a write stops halfway.
            File.AppendAllText(path, "{\"i\":2,\"tor");
            var reopened = new NdjsonFile(path);
            Assert.Equal(["{\"i\":1}"], reopened.ReadLines());
            reopened.AppendLines(2, (w, i) => { w.WriteStartObject(); w.WriteNumber("i", 10 + i); w.WriteEndObject(); });
            // The new lines start right after the last complete one. If the torn text had stayed,
            // the first of them would be glued to it and unreadable.
            Assert.Equal("{\"i\":1}\n{\"i\":10}\n{\"i\":11}\n", File.ReadAllText(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_upload_the_disk_refuses_keeps_the_events_queued_and_says_so_once()
    {
        using var f = new ServicesFixture();
        var c = Client(f, batch: 100);
        c.LogEvent("a", Props(1));
        c.LogEvent("b", Props(2));
        // The file's place taken by a folder fails every write, as a full disk does.
        var path = Path.Combine(f.AnalyticsFolder, FILE);
        File.Delete(path);
        Directory.CreateDirectory(path);
        c.UploadEvents();
        c.UploadEvents();
        Assert.Equal(2, c.QueuedCount);
        Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be written"));

        Directory.Delete(path);
        c.UploadEvents();
        Assert.Equal(["a", "b"], EventTypes(f));
        Assert.Equal(0, c.QueuedCount);
    }
}
