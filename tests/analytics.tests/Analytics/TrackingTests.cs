/*
 * Drives the analytics module through a ModuleFixture and checks which events reach the fake
 * Amplitude and AppsFlyer back ends, in what order and with which values. An event takes one of
 * three paths: held in memory while no session is open, queued in preferences while attribution is
 * awaited, or sent at once. The tests move between these states by starting the fixture, reporting
 * attribution, advancing its clock and running frames, since the queue drains by frame.
 * ClashingTracker and ClashingData at the end supply a second user record whose keys collide with
 * the module's own.
 */
using System.Text.Json;
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.Analytics.Tests;

public class TrackingTests
{
    [Fact]
    public void Events_before_a_session_wait_and_follow_the_first_event_that_finds_it_open()
    {
        var t = new TestTracker();
        // With the TimedOut seed attribution counts as settled from the start, so the open session
        // is the one condition left for sending.
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t), seed: ModuleFixture.TimedOut);
        f.Start();
        f.Session.OnApplicationQuit();
        // Start-up has already sent its own events; clearing them lets the later assertions name
        // the full list from index 0.
        f.Amplitude.Events.Clear();
        var data = new Dictionary<string, object?> { ["n"] = 1 };
        t.Track("HELD1", data);
        data["n"] = 2; // the module kept a copy
        t.Track("HELD2", null);
        Assert.Empty(f.Amplitude.Events);
        Assert.Equal(2, f.Module.EventsBeforeSessionCount);

        // Opening the session sends LAUNCH_SESSION_STARTED first, and that event releases the held
        // ones behind it in tracking order. HELD1 therefore sits at index 1, with the value 1 it
        // had when tracked.
        f.Session.StartSession();
        Assert.Equal(["LAUNCH_SESSION_STARTED", "HELD1", "HELD2"], f.Amplitude.Names);
        Assert.Equal(1, f.Amplitude.Events[1].Properties["n"]);
        Assert.Equal(0, f.Module.EventsBeforeSessionCount);
    }

    [Fact]
    public void With_attribution_ready_and_nothing_pending_an_event_goes_out_at_once_and_nothing_is_stored()
    {
        var t = new TestTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t), seed: ModuleFixture.TimedOut);
        f.Start();
        // Removing the key first means that finding it afterwards could come from nothing but this
        // Track call.
        f.Runtime.Preferences.DeleteKey(TrackEventCacheDataQueue.PLAYER_PREFS_KEY);
        t.Track("NOW", new Dictionary<string, object?> { ["flag"] = true });
        Assert.Equal("NOW", f.Amplitude.Events.Last().Name);
        Assert.Equal(true, f.Amplitude.Events.Last().Properties["flag"]); // not flattened
        Assert.False(f.Runtime.Preferences.HasKey(TrackEventCacheDataQueue.PLAYER_PREFS_KEY));
        Assert.Equal("before NOW", t.Seen.Last());
    }

    [Fact]
    public void While_waiting_every_event_is_queued_saved_and_asks_for_attribution_again()
    {
        var t = new TestTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t));
        f.Start();
        // Baselines are taken after Start, because start-up itself has already asked for
        // attribution and queued session events.
        int starts = f.AppsFlyer.Starts;
        int stored = f.PendingStored();
        for (int i = 0; i < 3; i++) t.Track("E" + i, null);
        Assert.Equal(starts + 3, f.AppsFlyer.Starts);
        Assert.Equal(stored + 3, f.PendingStored());
        Assert.Empty(f.Amplitude.Events);
        f.Frames(5);
        Assert.Empty(f.Amplitude.Events); // no drain before attribution
    }

    [Fact]
    public void Ten_queued_events_leave_in_order_one_per_frame_the_store_shrinking_each_frame()
    {
        var t = new TestTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t));
        f.Start();
        // Even numbers go to Amplitude and odd ones to AppsFlyer, five each, so one shared queue
        // can be seen to feed both.
        for (int i = 0; i < 10; i++) t.Track("E" + i, null, i % 2 == 0 ? ETrackingEndpoint.AMPLITUDE : ETrackingEndpoint.APPSFLYER);
        int pending = f.Module.EventsToTrack.Count;
        Assert.Equal(12, pending); // the two session events of start-up, then the ten
        f.Attribute();
        // Attribution queues INSTALL_PARAMETERS_RECEIVED twice behind the others.
        Assert.Equal(14, f.PendingStored());
        var sent = new List<string>();
        // One event leaves per frame: after frame 1, 13 are stored and 1 is sent; after frame 14,
        // none are stored and 14 are sent, 8 to Amplitude and 6 to AppsFlyer. Checking the store
        // inside the loop shows that it is rewritten as events leave, not once at the end.
        for (int frame = 1; frame <= 14; frame++)
        {
            f.Frames(1);
            Assert.Equal(14 - frame, f.PendingStored());
            Assert.Equal(frame, f.Amplitude.Events.Count + f.AppsFlyer.Events.Count);
        }
        Assert.False(f.Module.DrainEnabled);
        var amplitude = f.Amplitude.Names.ToList();
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "E0", "E2", "E4", "E6", "E8", "INSTALL_PARAMETERS_RECEIVED"], amplitude);
        Assert.Equal(["E1", "E3", "E5", "E7", "E9", "INSTALL_PARAMETERS_RECEIVED"], f.AppsFlyer.Events.Select(e => e.Name));
    }

    [Fact]
    public void Values_from_the_queue_arrive_as_texts_and_the_null_marker_as_null()
    {
        var t = new TestTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t));
        f.Start();
        t.Track("V", new Dictionary<string, object?>
        {
            ["b"] = true,
            ["i"] = 42,
            ["l"] = -7L,
            ["d"] = 1.5,
            ["n"] = null,
            ["s"] = "x",
            ["marker"] = AnalyticsModule.STRING_NULL_VALUE,
        });
        f.Attribute();
        // Five events are waiting: two from start-up, V, and two INSTALL_PARAMETERS_RECEIVED. Ten
        // frames are more than enough, and V leaves in the third.
        f.Frames(10);
        var v = f.Amplitude.Events.Single(e => e.Name == "V");
        Assert.Equal("True", v.Properties["b"]);
        Assert.Equal("42", v.Properties["i"]);
        Assert.Equal("-7", v.Properties["l"]);
        Assert.Equal("1.5", v.Properties["d"]);
        Assert.Null(v.Properties["n"]);
        Assert.Equal("x", v.Properties["s"]);
        // A real null and a string equal to the marker cannot be told apart after the queue; both
        // arrive as null.
        Assert.Null(v.Properties["marker"]);
        // User data as it was when tracked (texts), plus the attribution pairs current at sending.
        Assert.Equal("1", v.UserProperties["session"]);
        Assert.Equal("organic", v.UserProperties["media_source"]);
    }

    [Fact]
    public void Attribution_after_the_timeout_still_fills_the_record_and_joins_later_events()
    {
        var t = new TestTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t));
        f.Start();
        f.Frames(1); // the real clock counts from the first frame
        // Brings the clock to 59.9 s by the end of the next frame; the 1/60 taken off makes room
        // for that frame's own step. The 0.2 s added afterwards crosses the 60 s limit.
        f.Backend.AdvanceClock(59.9 - f.Runtime.Clock.RealTimeSinceStartupAsDouble - 1.0 / 60);
        f.Frames(1);
        Assert.False(f.Module.ConversionData.CanTrack);
        f.Backend.AdvanceClock(0.2);
        f.Frames(1); // the countdown reads the real clock at the start of the frame
        Assert.True(f.Module.ConversionData.CanTrack);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.PlainMessage == "[Analytics Module] ConversionData Timed out!");
        f.Frames(3);
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED"], f.Amplitude.Names);
        // These two events left before attribution arrived, so they carry no attribution pairs.
        Assert.DoesNotContain("media_source", f.Amplitude.Events[0].UserProperties.Keys);

        f.Backend.AdvanceClock(30); // 90 s after start
        // The queue is empty and tracking is allowed by now, so INSTALL_PARAMETERS_RECEIVED goes
        // to both back ends without a frame being run.
        f.Attribute("""{"media_source":"ads","campaign":"c1"}""");
        t.Track("LATER", null);
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "INSTALL_PARAMETERS_RECEIVED", "LATER"], f.Amplitude.Names);
        Assert.Equal("c1", f.Amplitude.Events.Last().UserProperties["campaign"]);
        Assert.Equal("INSTALL_PARAMETERS_RECEIVED", f.AppsFlyer.Events.Single().Name);

        // A second report in the same run changes nothing.
        f.Attribute("""{"media_source":"other"}""");
        t.Track("LAST", null);
        Assert.Equal("ads", f.Amplitude.Events.Last().UserProperties["media_source"]);
        Assert.Single(f.AppsFlyer.Events);
    }

    [Fact]
    public void Revenue_goes_straight_to_amplitude()
    {
        using var f = new ModuleFixture();
        f.Start();
        f.Module.TrackRevenue("gems", 3, 1.99f);
        // The price is a float widened to double, about 1.9900000095, so the expected value needs
        // the same cast; the literal 1.99 would not be equal.
        Assert.Equal(("gems", 3, (double)1.99f), f.Amplitude.Revenue.Single());
        Assert.Contains(f.Log.Entries, e => e.PlainMessage == "[Analytics Module] TrackRevenue [gems]:\nQuantity: 3\nPrice in USD: 1.99");
    }

    [Fact]
    public void An_endpoint_outside_the_three_is_logged_and_dropped()
    {
        var t = new TestTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(t), seed: ModuleFixture.TimedOut);
        f.Start();
        int before = f.Amplitude.Events.Count;
        // The cast yields an enum value with no declared member, which C# permits without an
        // exception.
        t.Track("ODD", null, (ETrackingEndpoint)7);
        Assert.Equal(before, f.Amplitude.Events.Count);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.Contains("unknown endpoint 7"));
    }

    [Fact]
    public void A_user_data_key_given_twice_keeps_the_first_value_and_the_event_still_goes()
    {
        var clash = new ClashingTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(clash), seed: ModuleFixture.TimedOut);
        f.Start();
        var last = f.Amplitude.Events.Last();
        Assert.Equal("LAUNCH_SESSION_STARTED", last.Name);
        Assert.Equal("TestGame", last.UserProperties["app"]);
        Assert.Equal(1, last.UserProperties["clash_free"]); // the record's other pairs still go
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.Contains("repeats the key \"app\""));
    }

    /// <summary>
    /// Its empty Initialize leaves the tracker as a mere carrier for ClashingData; the key CLASH
    /// keeps that record apart from the module's own.
    /// </summary>
    sealed class ClashingTracker : AScriptableTracker<ClashingData>
    {
        public override string playerPrefsKey => "CLASH";
        public override void Initialize() { }
    }

    public sealed class ClashingData : AUserData
    {
        public override void InitializeUserData() { }
        public override bool IsValid() => true;
        /// <summary>
        /// Dictionary.Add throws on a repeated key. That "clash_free" still arrives shows that the
        /// module passes a dictionary without "app" in it and merges the pairs afterwards; handing
        /// over the shared one would end this method at its first line.
        /// </summary>
        public override void Populate(ref Dictionary<string, object?> data)
        {
            data.Add("app", "mine");
            data.Add("clash_free", 1);
        }
    }

    [Fact]
    public void LogDictionary_writes_one_line_per_pair_and_nothing_for_null()
    {
        // A null leaves nothing after the colon and the space, and the last pair ends with a line
        // break too.
        var text = AnalyticsModule.LogDictionary(new Dictionary<string, object?> { ["a"] = 1, ["b"] = null, ["c"] = false });
        Assert.Equal("a: 1\nb: \nc: False\n", text);
    }
}
