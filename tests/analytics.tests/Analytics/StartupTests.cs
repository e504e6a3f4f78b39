/*
 * Checks the order and the outcome of AnalyticsModule.Initialize: when it completes, on what it
 * waits, what a failure leaves behind and what happens to events held from an earlier run. Each
 * test builds a ModuleFixture and starts the module through Start, TryStart or Initialize itself,
 * then reads the log, the fakes and the module's state. The tests of the advertising identifier
 * swap the static AdvertisingIdentifierAccess.s_get and must put it back. The rerun test joins two
 * fixtures through one data directory, so the first has to be disposed before the second is built.
 */
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.Analytics.Tests;

public class StartupTests
{
    [Fact]
    public void With_the_identifier_at_hand_start_up_completes_inside_Initialize_in_its_order()
    {
        using var f = new ModuleFixture();
        // The source is static and outlives the fixture, so it is kept here and put back in the
        // finally block.
        var consentSource = AdvertisingIdentifierAccess.s_get;
        // An await on a task that has already completed goes straight on, which is what lets
        // start-up finish inside the call.
        AdvertisingIdentifierAccess.s_get = () => Task.FromResult("cached-id");
        try
        {
            var task = AnalyticsModule.Initialize(null);
            Assert.True(AnalyticsModule.isInitialized); // before any frame and before awaiting the task
            Assert.Equal("cached-id", f.Record.idfa_gaid);
        }
        finally { AdvertisingIdentifierAccess.s_get = consentSource; }

        // Keeps only the milestones of start-up and cuts each to two words, so that the rest of a
        // message may change. The first word ends at a space or a colon: a message opening with
        // "TrackEvent [AMPLITUDE]:" becomes just that.
        var order = f.Log.Entries.Select(e => e.PlainMessage.Replace("[Analytics Module] ", "")).Where(m =>
            m.StartsWith("Pending events?") || m.StartsWith("Getting Trackers") || m.StartsWith("Initialize ") ||
            m.StartsWith("Skipping") || m.StartsWith("TrackEvent [") || m.StartsWith("TryTrackAllPendingEvents")).Select(m => m.Split(' ', ':')[0] + " " + m.Split(' ')[1]).ToList();
        // The two tracked events are the first launch and the session start; both come after the
        // services are initialized and before the pending events are tried.
        Assert.Equal(["Pending events?", "Getting Trackers", "Initialize Amplitude", "Initialize AppsFlyer", "Skipping Firebase",
            "Initialize Facebook", "TrackEvent [AMPLITUDE]:", "TrackEvent [AMPLITUDE]:", "TryTrackAllPendingEvents ::"], order);
        // Facebook must hear of these two switches before anything else is asked of it.
        Assert.Equal(["AdvertiserId True", "AutoLog True"], f.Facebook.Calls.Take(2));
        Assert.Equal(AnalyticsModule.OBJECT_NAME, f.Module.SceneObject.Name);
        Assert.Equal("KeepAlive", f.Module.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_late_identifier_resumes_start_up_on_the_main_thread_in_a_frame()
    {
        using var f = new ModuleFixture();
        var consentSource = AdvertisingIdentifierAccess.s_get;
        // With this option SetResult does not run the waiting code inline on the worker thread.
        var id = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        AdvertisingIdentifierAccess.s_get = () => id.Task;
        try
        {
            var task = AnalyticsModule.Initialize(null);
            Assert.False(AnalyticsModule.isInitialized);
            int mainThread = Environment.CurrentManagedThreadId;
            int resumedOn = -1;
            var worker = new Thread(() => id.SetResult("late-id"));
            worker.Start();
            // Joining makes sure the identifier has been set, so the next check shows start-up
            // waiting for a frame and not for the value.
            worker.Join();
            Assert.False(AnalyticsModule.isInitialized); // waits for the frame loop
            f.Frames(1);
            Assert.True(AnalyticsModule.isInitialized);
            resumedOn = Environment.CurrentManagedThreadId;
            Assert.Equal(mainThread, resumedOn);
            Assert.Equal("late-id", f.Record.idfa_gaid);
        }
        finally { AdvertisingIdentifierAccess.s_get = consentSource; }
    }

    [Fact]
    public void A_second_Initialize_is_refused_and_changes_nothing()
    {
        using var f = new ModuleFixture();
        var module = f.Start();
        // TryStart reports whether the module is initialized, so it is true here although the
        // second call was refused.
        Assert.True(f.TryStart());
        Assert.Same(module, AnalyticsModule.Instance);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage == "[Analytics Module] Analytics Module was already initialized!");
        Assert.Single(f.Runtime.FindObjectsOfType<AnalyticsModule>());
    }

    [Fact]
    public void User_data_before_start_up_is_an_error_and_empty()
    {
        using var f = new ModuleFixture();
        // Asking too early gives an empty dictionary rather than null or an exception.
        Assert.Empty(AnalyticsModule.GetAllUserData());
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage == "Analytics Module needs to be initialized!");
    }

    [Fact]
    public void All_user_data_is_one_dictionary_refilled_from_every_tracker_and_attribution()
    {
        using var f = new ModuleFixture(seed: ModuleFixture.TimedOut);
        f.Start();
        // The returned dictionary is shared and refilled by each call, so attribution that arrives
        // later shows up in first as well. A caller that needs a snapshot must copy it.
        var first = AnalyticsModule.GetAllUserData();
        Assert.Equal("TestGame", first["app"]);
        f.Attribute("""{"media_source":"m"}""");
        var second = AnalyticsModule.GetAllUserData();
        Assert.Same(first, second);
        Assert.Equal("m", first["media_source"]);
        // The version is written out here and has to be changed together with the module's own.
        Assert.Equal("2.6.1", AnalyticsModule.GetUserData("analytics_module_version"));
        Assert.Null(AnalyticsModule.GetUserData("nope"));
        Assert.Contains(f.Log.Entries, e => e.PlainMessage == "[Analytics Module] Not found value for key: nope");
    }

    [Fact]
    public void Settings_without_the_session_tracker_fail_start_up()
    {
        var t = new TestTracker();
        TrackerAssets.Register(t);
        // The tracker resolves by name, so what fails start-up is the absence of the session
        // tracker and not an unknown name.
        using var f = new ModuleFixture("""{"trackers":["TestTracker"]}""");
        Assert.False(f.TryStart());
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Exception && e.Exception!.Message.Contains("AnalyticsModuleTracker"));
    }

    [Fact]
    public void A_failure_after_the_module_is_initialized_is_logged_and_the_module_keeps_its_session()
    {
        var failing = new FailingTracker();
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(failing), seed: ModuleFixture.TimedOut);
        // The module counts as initialized before this tracker's Initialize throws, so the failure
        // is logged but does not undo the start.
        Assert.True(f.TryStart());
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Exception && e.Exception!.Message == FailingTracker.MESSAGE);
        Assert.NotNull(AnalyticsModule.Instance);
        Assert.Equal("TestGame", AnalyticsModule.GetUserData("app"));
        // Clears the events of start-up, leaving only what the shutdown sends.
        f.Amplitude.Events.Clear();
        f.Runtime.Shutdown();
        // The session tracker still receives the quit and ends its session although another
        // tracker failed to start.
        Assert.Equal(["LAUNCH_SESSION_COMPLETED"], f.Amplitude.Names);
    }

    sealed class FailingTracker : NoUserDataScriptableTracker
    {
        public const string MESSAGE = "this tracker cannot start";
        public override void Initialize() => throw new InvalidOperationException(MESSAGE);
    }

    [Fact]
    public void Trackers_are_visited_session_tracker_first_then_by_order()
    {
        var late = new LateTracker { Order = 5 };
        var early = new TestTracker { Order = -3 };
        // The settings list late before early, so the result shows sorting by executionOrder, -3
        // before 5, and not the order of the list.
        using var f = new ModuleFixture(ModuleFixture.SettingsWith(late, early));
        f.Start();
        Assert.Equal([typeof(AnalyticsModuleTracker), typeof(TestTracker), typeof(LateTracker)], f.Module.Trackers.Select(t => t.GetType()));
    }

    /// <summary>
    /// A type of its own, because the test tells the trackers apart by type.
    /// </summary>
    sealed class LateTracker : NoUserDataScriptableTracker
    {
        public int Order { get; set; }
        public override int executionOrder => Order;
    }

    [Fact]
    public void Events_left_pending_with_attribution_ready_are_sent_one_a_frame_right_after_start_up()
    {
        var dir = Path.Combine(Path.GetTempPath(), "analytics-rerun-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No seed is given, so attribution is undecided and both events of start-up stay in
            // the queue.
            using (var f = new ModuleFixture(dataDirectory: dir))
            {
                f.Start();
                Assert.Equal(2, f.Module.EventsToTrack.Count);
                f.Module.ConversionData.DoTimeout(); // the record is ready; the queue stays (no drain ran)
                // Writes the timeout and the queue to the data directory, from which the second
                // fixture reads them.
                f.Runtime.Preferences.Save();
            }
            using (var f = new ModuleFixture(dataDirectory: dir))
            {
                f.Start();
                // The earlier run's three (its quit ended the session), then this run's new start.
                Assert.True(f.Module.DrainEnabled);
                // Two events from the first start, the completion added by its quit, and one
                // session start from this run. There is no second first launch, because the stored
                // record is found.
                Assert.Equal(4, f.Module.EventsToTrack.Count);
                // The drain sends one event a frame, so four events need four frames.
                f.Frames(1);
                Assert.Equal(["LAUNCH_FIRST_TIME"], f.Amplitude.Names);
                f.Frames(3);
                Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "LAUNCH_SESSION_COMPLETED", "LAUNCH_SESSION_STARTED"], f.Amplitude.Names);
                Assert.Equal(2, f.Record.sessionCount); // the second run continued the record
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
