/*
 * Pins the exact JSON in which the event queue and the conversion data are kept in the
 * preferences, and what loading does with older or damaged text. Tests that store or load build a
 * ModuleFixture first, because its constructor makes current the runtime whose preferences are
 * used; the two tests of entry reuse work on a queue in memory. Texts are written straight into
 * the preferences, then read through TrackEventCacheDataQueue.Load or UserDataLoader.Load.
 * Changing a member's name or place breaks these tests, and with them the reading of data that
 * players already have stored.
 */
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.Analytics.Tests;

public class StoredFormTests
{
    const string KEY = TrackEventCacheDataQueue.PLAYER_PREFS_KEY;

    [Fact]
    public void The_queue_is_stored_in_member_order_without_white_space()
    {
        using var f = new ModuleFixture();
        var q = new TrackEventCacheDataQueue();
        // Every value is flattened to text: 1 becomes "1", true becomes "True" and null becomes a
        // marker string, so the original types are not kept. The endpoint is stored as its number.
        q.Enqueue("E", new Dictionary<string, object?> { ["a"] = 1, ["n"] = null }, new Dictionary<string, object?> { ["u"] = true }, ETrackingEndpoint.APPSFLYER);
        q.Enqueue("F", null, new Dictionary<string, object?>(), ETrackingEndpoint.AMPLITUDE);
        q.Save();
        Assert.Equal(
            """{"m_data":[{"eventName":"E","m_eventDataKeys":["a","n"],"m_eventDataValues":["1","__ANALYTICS_MODULE_NULL_VALUE"],"m_userDataKeys":["u"],"m_userDataValues":["True"],"endPoint":1},{"eventName":"F","m_eventDataKeys":[],"m_eventDataValues":[],"m_userDataKeys":[],"m_userDataValues":[],"endPoint":0}]}""",
            f.Stored(KEY));
    }

    [Fact]
    public void Former_member_names_are_read_when_the_current_ones_are_absent()
    {
        using var f = new ModuleFixture();
        f.Runtime.Preferences.SetString(KEY,
            """{"m_data":[{"eventName":"Old","eventDataKeys":["k"],"eventDataValues":["v"],"userDataKeys":["u"],"userDataValues":["w"],"endPoint":2},{"eventName":"Both","m_eventDataKeys":["new"],"eventDataKeys":["old"],"m_eventDataValues":["1"]}]}""");
        var q = TrackEventCacheDataQueue.Load();
        Assert.Equal(2, q.Count);
        var old = q.Dequeue();
        // The stored number 2 reads back as FIREBASE, so the numbers of the endpoints must not be
        // reassigned.
        Assert.Equal(("Old", ETrackingEndpoint.FIREBASE), (old.eventName, old.endPoint));
        Assert.Equal("v", old.GetEventData()["k"]);
        Assert.Equal("w", old.GetUserData()["u"]);
        // This entry has its keys under both names; the current name wins and the former one is
        // ignored, not merged.
        Assert.Equal(["new"], q.Dequeue().GetEventData().Keys);
    }

    /// <summary>
    /// Damage to the structure costs the whole queue, whichever entry it is in. An entry that is
    /// well formed but inconsistent is treated more mildly in the next theory.
    /// </summary>
    [Theory]
    [InlineData("{\"m_data\":[{\"eventName\":")]                           // truncated
    [InlineData("[]")]                                                     // not an object
    [InlineData("{\"m_data\":{}}")]
    [InlineData("{\"m_data\":[{\"eventName\":5}]}")]
    [InlineData("{\"m_data\":[{\"endPoint\":\"x\"}]}")]
    [InlineData("\u0000\u0001garbage")]
    public void Corrupted_stored_queue_starts_empty_with_the_error(string stored)
    {
        using var f = new ModuleFixture();
        f.Runtime.Preferences.SetString(KEY, stored);
        // Load must not throw on such text, since that would stop the game's analytics from
        // starting.
        var q = TrackEventCacheDataQueue.Load();
        Assert.Equal(0, q.Count);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage == "[Analytics Module] Saved data is corrupted, creating new Queue");
    }

    /// <summary>
    /// Keys and values are two lists matched by position, so unequal lengths or a repeated key make
    /// it impossible to rebuild the dictionary.
    /// </summary>
    [Theory]
    [InlineData("""{"eventName":"Bad","m_eventDataKeys":["a","b"],"m_eventDataValues":["1"]}""", "event data has 2 keys and 1 values")]
    [InlineData("""{"eventName":"Bad","m_userDataKeys":["a"],"m_userDataValues":[]}""", "user data has 1 keys and 0 values")]
    [InlineData("""{"eventName":"Bad","m_eventDataKeys":["a","a"],"m_eventDataValues":["1","2"]}""", "a key of its event data repeats")]
    public void An_entry_that_cannot_be_unflattened_is_dropped_and_the_rest_kept(string bad, string problem)
    {
        using var f = new ModuleFixture();
        f.Runtime.Preferences.SetString(KEY, "{\"m_data\":[{\"eventName\":\"A\"}," + bad + ",{\"eventName\":\"C\"}]}");
        var q = TrackEventCacheDataQueue.Load();
        // The bad entry stood between A and C, so loading has to go on after it and keep the
        // order. The array's elements are evaluated from left to right, so the first Dequeue gives
        // the first name.
        Assert.Equal(["A", "C"], new[] { q.Dequeue().eventName, q.Dequeue().eventName });
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.Contains("\"Bad\"") && e.PlainMessage.Contains(problem));
    }

    [Fact]
    public void Dequeued_entries_are_reused_and_a_null_and_an_empty_dictionary_store_alike()
    {
        var q = new TrackEventCacheDataQueue();
        q.Enqueue("A", null, null, ETrackingEndpoint.AMPLITUDE);
        // Dequeue puts the entry into the pool while the caller still holds it. Its content is
        // valid only until the next Enqueue, which may fill the same object again.
        var first = q.Dequeue();
        q.Enqueue("B", new Dictionary<string, object?>(), new Dictionary<string, object?>(), ETrackingEndpoint.AMPLITUDE);
        // B was written into the object that had held A, so first now shows B's data.
        Assert.Same(first, q.m_data[0]);
        Assert.Empty(q.m_pool);
        Assert.Empty(first.GetEventData());
        // The first Dequeue takes B and leaves the queue empty; the second is the one that must
        // throw.
        Assert.Throws<InvalidOperationException>(() => { q.Dequeue(); q.Dequeue(); });
    }

    [Fact]
    public void A_steady_stream_reuses_the_same_entries()
    {
        var q = new TrackEventCacheDataQueue();
        var data = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" };
        for (int i = 0; i < 3; i++) q.Enqueue("E", data, data, ETrackingEndpoint.AMPLITUDE);
        var entries = new HashSet<TrackEventCacheData>(q.m_data);
        for (int i = 0; i < 100; i++)
        {
            // Enqueue runs before Dequeue, so the first round finds the pool empty and makes a
            // fourth entry. From then on each round takes back the entry that the round before
            // released.
            q.Enqueue("E" + i, data, null, ETrackingEndpoint.AMPLITUDE);
            entries.Add(q.m_data[^1]);
            q.Dequeue();
        }
        Assert.Equal(4, entries.Count); // three pending and the one that cycles through the pool
        Assert.Equal(3, q.Count);
    }

    [Fact]
    public void Conversion_data_is_stored_in_member_order_and_former_names_are_read()
    {
        using var f = new ModuleFixture();
        // Loading a key that is not there creates a record and stores it at once, as the next
        // check reads it back without a save.
        var c = UserDataLoader.Load<ConversionData>(ConversionData.PLAYER_PREFS_KEY);
        Assert.Equal("""{"playerPrefsKey":"Analytics_Conversion_Data","m_hasTimedOut":false,"m_hasConversionData":false,"m_cachedConversionDataKeys":[],"m_cachedConversionDataValues":[]}""",
            f.Stored(ConversionData.PLAYER_PREFS_KEY));
        // Setting the data stores the record immediately and flattens the values to text just as
        // the queue does.
        c.SetConversionData("""{"media_source":"x","is_first_launch":true,"n":null}""");
        Assert.Equal("""{"playerPrefsKey":"Analytics_Conversion_Data","m_hasTimedOut":false,"m_hasConversionData":true,"m_cachedConversionDataKeys":["media_source","is_first_launch","n"],"m_cachedConversionDataValues":["x","True","__ANALYTICS_MODULE_NULL_VALUE"]}""",
            f.Stored(ConversionData.PLAYER_PREFS_KEY));

        // The former names differ by the missing prefix, and in the timeout flag only by the case
        // of one letter, so names must be matched with regard to case.
        f.Runtime.Preferences.SetString("OLD", """{"playerPrefsKey":"OLD","m_hasTimedout":true,"cachedConversionDataKeys":["a"],"cachedConversionDataValues":["b"]}""");
        var old = UserDataLoader.Load<ConversionData>("OLD");
        // A timeout alone is enough to allow tracking, even though no attribution data was ever
        // received.
        Assert.True(old.CanTrack);
        Assert.False(old.HasReceivedData);
        var pairs = new Dictionary<string, object?>();
        old.Populate(ref pairs);
        // Populate hands out the stored pairs whether or not the record is marked as having
        // received data.
        Assert.Equal("b", pairs["a"]);
    }

    [Fact]
    public void Stored_conversion_lists_of_different_lengths_give_a_new_empty_record()
    {
        using var f = new ModuleFixture();
        f.Runtime.Preferences.SetString("C", """{"playerPrefsKey":"C","m_hasConversionData":true,"m_cachedConversionDataKeys":["a","b"],"m_cachedConversionDataValues":["1"]}""");
        var c = UserDataLoader.Load<ConversionData>("C");
        // The whole record is replaced: neither the pair that would still match nor the flag
        // saying data was received is kept.
        Assert.False(c.HasReceivedData);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage == "[Analytics Module] Conversion Keys count doesn't match Conversion Values count");
        Assert.Contains(f.Log.Entries, e => e.PlainMessage.StartsWith("[Analytics Module] Old user, but data is not valid!"));
    }

    [Fact]
    public void Queue_and_records_survive_a_truncated_preferences_file_as_the_engine_sets_it_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "analytics-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // This run is disposed before the file is touched, so the first runtime cannot write
            // over the damaged copy.
            using (var f = new ModuleFixture(dataDirectory: dir))
            {
                f.Start();
                Assert.True(f.Module.EventsToTrack.Count > 0);
            }
            var file = Path.Combine(dir, EngineOptions.PREFERENCES_FILE);
            var bytes = File.ReadAllBytes(file);
            // Half of a JSON object lacks its closing brace, so the file can no longer be parsed.
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            using (var f = new ModuleFixture(dataDirectory: dir))
            {
                f.Start();
                // Empty preferences: a new user with a first launch, and a queue holding only this run's events.
                Assert.Equal(1, f.Record.sessionCount);
                Assert.Equal(2, f.Module.EventsToTrack.Count);
                // The damaged file is kept under another name rather than deleted, and set aside
                // only once.
                Assert.Single(Directory.GetFiles(dir, "preferences.corrupt-*.json"));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
