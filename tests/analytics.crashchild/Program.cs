/*
 * Plays a session of the analytics module frame by frame, with a real Amplitude client writing
 * into the data folder and stub clients for the other three services. Main makes the runtime
 * current, registers the tracker and hands over the services before it initialises the module,
 * then loops. Without "drain" the loop has no normal end: the process is stopped from outside or
 * returns 4 past the frame limit. With "drain" it returns 0 once the persisted queue is empty, and
 * 3 means start-up failed or took over 30 seconds.
 */
using Ovlan.Analytics;
using Spherefront.Engine;
using Spherefront.Services;

namespace Ovlan.Analytics.CrashChild;

/// <summary>
/// Runs the analytics module on a null backend in the data folder given, tracking a numbered event every few
/// frames and printing "tracked NAME" once each event's tracking has returned (it is in the persisted queue
/// or the Amplitude client's then). Attribution arrives at frame 20 of a run. With "drain" it tracks nothing,
/// runs until nothing is pending and quits cleanly.
/// Arguments: DATA_DIR RUN_TAG [drain]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string dataDir = args[0];
        string tag = args[1];
        bool drain = args.Length > 2 && args[2] == "drain";
        var runtime = EngineRuntime.CreateHeadless(out _, new EngineOptions { DataDirectory = dataDir, ConsoleLog = false, ProductName = "CrashChild", Version = "1.0" });
        runtime.MakeCurrent();
        Resources.AddRoot(Path.Combine(dataDir, "Resources"));
        var tracker = new CrashTracker();
        TrackerAssets.Register(tracker);
        var appsFlyer = new SoonAppsFlyer();
        var amplitude = new LocalAmplitudeClient(runtime, Path.Combine(dataDir, "analytics"), new LocalServicesSettings { AmplitudeBatchSize = 7 });
        AnalyticsModule.UseServices(new AnalyticsServices(amplitude, appsFlyer, new NoFirebase(), new NoFacebook()));
        // The wait only shows that start-up ended; it can end without initialising the module,
        // hence the second test.
        if (!AnalyticsModule.Initialize(null).Wait(TimeSpan.FromSeconds(30)) || !AnalyticsModule.isInitialized) return 3;
        Console.Out.Flush();
        for (int frame = 1; ; frame++)
        {
            if (frame == 20) appsFlyer.Report();
            if (!drain && frame % 3 == 0)
            {
                // The tag keeps runs in one data folder apart: tag "a" gives E_a_3, E_a_6 and so
                // on.
                var name = $"E_{tag}_{frame}";
                tracker.Track(name);
                Console.WriteLine("tracked " + name);
                Console.Out.Flush();
            }
            runtime.RunFrame();
            // Even with an empty queue a drain runs to frame 26, so the attribution report of
            // frame 20 comes before the quit.
            if (drain && frame > 25 && PendingCount() == 0) break;
            if (frame > 100_000) return 4;
        }
        runtime.Shutdown();
        Console.WriteLine("done");
        return 0;
    }

    /// <summary>
    /// Counts the entries of "m_data" in the stored preference text, not the module's queue in
    /// memory; a key never written reads as empty text and counts as 0.
    /// </summary>
    static int PendingCount()
    {
        var text = Preferences.GetString(TrackEventCacheDataQueue.PLAYER_PREFS_KEY, "");
        return text.Length == 0 ? 0 : System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("m_data").GetArrayLength();
    }
}

public sealed class CrashTracker : NoUserDataScriptableTracker
{
    public void Track(string name)
    {
        // The dictionary is reused from call to call, so the last event's entries go first.
        // "E_a_3" then carries n = 5.
        eventData.Clear();
        eventData["n"] = name.Length;
        TrackEvent(name, eventData, ETrackingEndpoint.AMPLITUDE);
    }
}

sealed class SoonAppsFlyer : IAppsFlyerClient
{
    /// <summary>
    /// Null until InitSDK hands it over; a Report before that does nothing.
    /// </summary>
    IAppsFlyerConversionData? m_receiver;
    public void SetIsDebug(bool enabled) { }
    public void InitSDK(string devKey, string appId, IAppsFlyerConversionData receiver) => m_receiver = receiver;
    public void StartSDK() { }
    public string GetAppsFlyerId() => "crash-child";
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) { }
    public void Report() => m_receiver?.onConversionDataSuccess("{\"media_source\":\"organic\"}");
}

sealed class NoFirebase : IFirebaseClient
{
    public Task<EFirebaseDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(EFirebaseDependencyStatus.UnavailableDisabled);
    public void LogEvent(string name, FirebaseParameter[] parameters) { }
}

sealed class NoFacebook : IFacebookClient
{
    public void SetAutoLogAppEventsEnabled(bool enabled) { }
    public void SetAdvertiserIDCollectionEnabled(bool enabled) { }
    /// <summary>
    /// Neither callback is invoked, so a start-up that waited for onInitComplete would run into
    /// Main's 30-second limit.
    /// </summary>
    public void Init(string appId, string? clientToken, bool cookie, bool logging, bool status, bool xfbml, bool frictionlessRequests,
        string? authResponse, string javascriptSDKLocale, Action<bool>? onHideUnity, Action? onInitComplete)
    { }
}
