/*
 * Checks what each adapter passes to its service client for given events and settings. The
 * adapters are built directly over recording fakes; a ModuleFixture is opened where a test needs
 * the log, the fixture's Firebase fake or frames. The Firebase tests decide themselves when the
 * dependency check answers: they complete the fake's task, then call WaitForPosted so that the
 * adapter handles the answer on the main thread before anything is asserted.
 */
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.Analytics.Tests;

public class AdapterTests
{
    /// <summary>
    /// Text that reads as a number becomes a double, including "-2e3" (-2000) and "1,000" (1000),
    /// while "12abc" stays text. A bool is sent as text and null as STRING_NULL_VALUE. The results
    /// are compared by position, so the input order must be kept.
    /// </summary>
    [Fact]
    public void Firebase_conversion_table()
    {
        var p = FirebaseAdapter.ToParameters(new Dictionary<string, object?>
        {
            ["a b"] = "1.5",
            ["  two  spaces "] = 3,
            ["neg"] = "-2e3",
            ["thousands"] = "1,000",
            ["trailing"] = "12abc",
            ["flag"] = true,
            ["nothing"] = null,
            ["real"] = 0.125,
        });
        // Each space turns into one underscore, with no trimming or merging: two leading, two
        // inner and one trailing space give "__two__spaces_".
        Assert.Equal(new[] { "a_b", "__two__spaces_", "neg", "thousands", "trailing", "flag", "nothing", "real" }, p.Select(x => x.Name));
        Assert.Equal(new FirebaseParameter("a_b", 1.5), p[0]);
        Assert.Equal(new FirebaseParameter("__two__spaces_", 3.0), p[1]);
        Assert.Equal(-2000.0, p[2].NumberValue);
        Assert.Equal(1000.0, p[3].NumberValue);
        Assert.Equal(new FirebaseParameter("trailing", "12abc"), p[4]);
        Assert.Equal(new FirebaseParameter("flag", "True"), p[5]);
        Assert.Equal(new FirebaseParameter("nothing", AnalyticsModule.STRING_NULL_VALUE), p[6]);
        Assert.Equal(0.125, p[7].NumberValue);
        // Null and an empty map yield the same array instance, not merely equal ones.
        Assert.Same(FirebaseAdapter.ToParameters(null), FirebaseAdapter.ToParameters(new Dictionary<string, object?>()));
    }

    /// <summary>
    /// Covers three phases: before Initialize an event is dropped with a warning, while the check
    /// is open events are held, and after "Available" they are sent. "early" must therefore be
    /// missing from the final list.
    /// </summary>
    [Fact]
    public void Firebase_holds_events_until_the_check_then_sends_them_in_order()
    {
        using var f = new ModuleFixture();
        var firebase = new FirebaseAdapter(f.Firebase);
        firebase.TrackEvent("early", null);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.PlainMessage.EndsWith("Firebase is disabled! :: Event: early"));

        firebase.Initialize(new AnalyticsModuleSettings { enableFirebaseAndroid = true });
        firebase.TrackEvent("one", null);
        firebase.TrackEvent("two", new Dictionary<string, object?> { ["x"] = 1 });
        Assert.Empty(f.Firebase.Events);
        f.Firebase.Check.SetResult(EFirebaseDependencyStatus.Available);
        WaitForPosted(f);
        Assert.Equal(["one", "two"], f.Firebase.Events.Select(e => e.Name));
        // No frame is run after this call, so once Firebase is available an event must reach the
        // client within TrackEvent itself.
        firebase.TrackEvent("three", null);
        Assert.Equal("three", f.Firebase.Events.Last().Name);
    }

    /// <summary>
    /// After a failed check the event held earlier stays counted, but "later" is not added, hence a
    /// HeldCount of 1 rather than 2. Assert.Single also fails if the status is logged a second
    /// time.
    /// </summary>
    [Fact]
    public void Unavailable_firebase_logs_the_status_once_and_drops_every_event()
    {
        using var f = new ModuleFixture();
        var firebase = new FirebaseAdapter(f.Firebase);
        firebase.Initialize(new AnalyticsModuleSettings { enableFirebaseAndroid = true });
        firebase.TrackEvent("held", null);
        f.Firebase.Check.SetResult(EFirebaseDependencyStatus.UnavailableMissing);
        WaitForPosted(f);
        firebase.TrackEvent("later", null);
        Assert.Empty(f.Firebase.Events);
        Assert.Equal(1, firebase.HeldCount);
        var error = Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Could not resolve all Firebase dependencies: UnavailableMissing", error.PlainMessage);
    }

    /// <summary>
    /// Polls until the worker thread has posted the result, then runs the one frame that handles
    /// it. After five seconds it stops waiting without throwing and still runs the frame, so a
    /// missing answer shows up as a failed assertion in the caller.
    /// </summary>
    static void WaitForPosted(ModuleFixture f)
    {
        // The check answers on a worker thread; its result is handled in a frame on the main thread.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (f.Runtime.MainThread.PendingCount == 0 && DateTime.UtcNow < until) Thread.Sleep(1);
        f.Frames(1);
    }

    /// <summary>
    /// AppsFlyer takes only texts: null becomes an empty text here, unlike Firebase's
    /// STRING_NULL_VALUE, and a null map still arrives as a map, only empty.
    /// </summary>
    [Fact]
    public void AppsFlyer_gets_texts_with_empty_for_null_and_an_empty_map_for_no_data()
    {
        var client = new FakeAppsFlyer();
        var adapter = new AppsFlyerAdapter(client);
        adapter.TrackEvent("e", new Dictionary<string, object?> { ["n"] = null, ["b"] = false, ["i"] = 5 });
        adapter.TrackEvent("none", null);
        Assert.Equal(new Dictionary<string, string> { ["n"] = "", ["b"] = "False", ["i"] = "5" }, client.Events[0].Values);
        Assert.Empty(client.Events[1].Values);
    }

    /// <summary>
    /// The settings say what to track and the client is told what to disable, so the values flip.
    /// With default settings only the carrier comes out as disabled. The sequence of the keys is
    /// compared too.
    /// </summary>
    [Fact]
    public void Amplitude_tracking_options_are_the_inverse_of_the_settings_in_order()
    {
        var client = new FakeAmplitude();
        new AmplitudeAdapter(client).Initialize(new AnalyticsModuleSettings { amplitudeApiKey = "key" }, null);
        Assert.Equal(["disableCity", "disableIPAddress", "disableIDFV", "disableIDFA", "disableCountry", "disableCarrier", "disableADID"], client.TrackingOptions!.Keys);
        Assert.Equal(["disableCarrier"], client.TrackingOptions.Where(o => o.Value).Select(o => o.Key));
        // The list is exact, so a null user ID must cause no SetUserId call. The fake keeps
        // tracking options outside Calls, so their order relative to Init is not checked here.
        Assert.Equal(["SetLogging False", "Init key"], client.Calls);

        var custom = new FakeAmplitude();
        new AmplitudeAdapter(custom).Initialize(new AnalyticsModuleSettings(), "player-7");
        Assert.Contains("SetUserId player-7", custom.Calls);
    }

    /// <summary>
    /// The fake merges user properties until they are cleared. If the adapter did not clear them
    /// between events, "old" would still be there beside "new" in the second event.
    /// </summary>
    [Fact]
    public void Amplitude_events_replace_the_user_properties_and_keep_nulls()
    {
        var client = new FakeAmplitude();
        var adapter = new AmplitudeAdapter(client);
        adapter.TrackEvent("a", new() { ["p"] = null }, new() { ["old"] = 1 });
        adapter.TrackEvent("b", new(), new() { ["new"] = 2 });
        Assert.Null(client.Events[0].Properties["p"]);
        Assert.Equal(["new"], client.Events[1].UserProperties.Keys);
    }

    /// <summary>
    /// The whole call list is compared, so the order counts as well: advertiser ID, automatic
    /// logging, then Init with its full set of arguments.
    /// </summary>
    [Fact]
    public void Facebook_starts_with_the_standard_options_or_skips()
    {
        using var f = new ModuleFixture();
        var client = new FakeFacebook();
        var adapter = new FacebookAdapter(client);
        adapter.SetCollectAdvertiserID(true);
        adapter.Initialize(new AnalyticsModuleSettings { facebookAppId = "fb1" });
        Assert.Equal(["AdvertiserId True", "AutoLog True",
            "Init fb1 token=null cookie=True logging=True status=True xfbml=False frictionless=True auth=null locale=en_US hide=null complete=null"], client.Calls);

        // With Facebook disabled the client must not be touched at all; the log line is the only
        // trace.
        var off = new FakeFacebook();
        new FacebookAdapter(off).Initialize(new AnalyticsModuleSettings { enableFacebook = false });
        Assert.Empty(off.Calls);
        Assert.Contains(f.Log.Entries, e => e.PlainMessage == "[Analytics Module] Skipping Facebook Initialization");
    }
}
