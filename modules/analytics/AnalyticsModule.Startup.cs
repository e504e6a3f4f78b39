using System.Text.Json;
using Spherefront.Engine;

namespace Ovlan.Analytics;

// Start-up, the tracker list and the application's pause, resume and quit.
public sealed partial class AnalyticsModule
{
    /// <summary>
    /// Starts the module; <paramref name="customUserId"/>, when given, becomes the Amplitude user id. The task
    /// completes when start-up has finished or failed; a failure is logged, never passed on. Call on the main
    /// thread: what start-up awaits resumes there.
    /// </summary>
    public static Task Initialize(string? customUserId = null)
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null)
        {
            AnalyticsDebug.LogError("Analytics Module cannot start without an engine runtime on this thread.");
            return Task.CompletedTask;
        }
        var previous = SynchronizationContext.Current;
        // Start-up may run before the first frame, outside the loop's context: its awaits must still come back
        // to the main thread.
        SynchronizationContext.SetSynchronizationContext(runtime.MainThread);
        try
        {
            return InternalInitialize(customUserId).ContinueWith(task =>
            {
                if (task.IsFaulted) AnalyticsDebug.LogException(task.Exception!.GetBaseException());
                else if (task.IsCanceled) AnalyticsDebug.LogWarning("Initialization Canceled!");
            }, TaskScheduler.Default);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    static async Task InternalInitialize(string? customUserId)
    {
        // The module belongs to one runtime: a new runtime in the same process (tests, a second game
        // instance) starts it afresh rather than finding the old runtime's module.
        if (s_instance != null && s_instance.Runtime != EngineRuntime.Current) ResetModuleState();
        // A second call while the first still waits for the advertising identifier is refused too: two
        // module objects would both receive every event.
        if (s_isInitialized || s_instance != null)
        {
            AnalyticsDebug.LogError("Analytics Module was already initialized!");
            return;
        }
        var holder = new SceneObject(OBJECT_NAME);
        var module = holder.AddComponent<AnalyticsModule>();
        s_instance = module;
        try
        {
            await module.InstanceInitialize(customUserId);
        }
        catch when (!s_isInitialized)
        {
            // A start-up that failed before the session opened leaves nothing behind that would half-work: no
            // object, no subscriptions, so a later Initialize may try again. A failure after that (a tracker's
            // Initialize) is only logged: the session is open and the module goes on serving it.
            module.Unsubscribe();
            Objects.Destroy(holder);
            s_instance = null;
            throw;
        }
    }

    void Unsubscribe()
    {
        AScriptableTracker.onAppsFlyerConversionDataUpdated -= UpdateAppsFlyerConversionData;
        AScriptableTracker.onRevenueTracked -= TrackRevenue;
        AScriptableTracker.onEventTracked -= OnEvenTracked;
    }

    async Task InstanceInitialize(string? customUserId)
    {
        Objects.KeepAlive(SceneObject);
        m_drainEnabled = false;

        s_settings = LoadSettings();
        m_eventsToTrack = TrackEventCacheDataQueue.Load();
        m_conversionData = UserDataLoader.Load<ConversionData>(ConversionData.PLAYER_PREFS_KEY);
        AnalyticsDebug.Log("Pending events? " + m_eventsToTrack.Count
            + "\nhas Conversion Data? " + m_conversionData.HasReceivedData
            + "\nConversion Data is ready to be tracked? " + m_conversionData.CanTrack);

        AScriptableTracker.onAppsFlyerConversionDataUpdated += UpdateAppsFlyerConversionData;
        AScriptableTracker.onRevenueTracked += TrackRevenue;
        AScriptableTracker.onEventTracked += OnEvenTracked;

        var services = s_services ?? NullServiceClients.Create();
        m_amplitude = new AmplitudeAdapter(services.Amplitude);
        m_appsFlyer = new AppsFlyerAdapter(services.AppsFlyer);
        m_facebook = new FacebookAdapter(services.Facebook);
        m_firebase = new FirebaseAdapter(services.Firebase);

        GetTrackers();

        var identifier = await AdvertisingIdentifierAccess.GetAsync();
        m_facebook.SetCollectAdvertiserID(AdvertisingIdentifierAccess.isTrackingAllowed);
        m_analyticsTracker!.SetIDFA_GAID(identifier);

        var s = settings;
        m_amplitude.Initialize(s, customUserId);
        m_appsFlyer.Initialize(s, this, m_analyticsTracker);
        m_firebase.Initialize(s);
        m_facebook.Initialize(s);

        m_analyticsTracker.StartSession();
        s_isInitialized = true;
        foreach (var tracker in m_trackers) tracker.Initialize();
        StartRoutine(ConversionDataCountdown());
        TryTrackAllPendingEvents();
    }

    /// <summary>The settings asset; a missing or malformed one stops start-up with a message naming it.</summary>
    static AnalyticsModuleSettings LoadSettings()
    {
        if (!Resources.TryLoadText(AnalyticsModuleSettings.RESOURCE_PATH, out var text, out var file, out var error))
            throw new AnalyticsSettingsException(error!);
        try
        {
            return AnalyticsModuleSettingsLoader.Read(text);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new AnalyticsSettingsException($"The analytics settings \"{AnalyticsModuleSettings.RESOURCE_PATH}\" ({file}) are malformed: {ex.Message}", ex);
        }
    }

    void GetTrackers()
    {
        AnalyticsDebug.Log("Getting Trackers");
        m_trackers = new List<AScriptableTracker>(settings.trackers);
        m_analyticsTracker = m_trackers.OfType<AnalyticsModuleTracker>().FirstOrDefault()
            ?? throw new InvalidOperationException("The analytics settings list no AnalyticsModuleTracker; the module cannot keep sessions.");
        // Stable, so trackers of equal order keep the settings' order from run to run.
        m_trackers = m_trackers.OrderBy(t => t.executionOrder).ToList();
    }

    /// <summary>The window went to the background (true) or came back (false); reaches the module whether or not it is draining.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (m_analyticsTracker == null) return;
        bool controlled = false;
        foreach (var tracker in m_trackers) controlled |= tracker.interruptionToken.isActive;
        AnalyticsDebug.Log(string.Format("{0}({1}): {2} = {3}", "OnApplicationPause", paused, "isControlledInterruption", controlled));
        var session = m_analyticsTracker;
        if (!controlled && !paused) Guarded("resuming the session", session.ResumeSession);
        foreach (var tracker in m_trackers) Guarded($"telling {tracker.name} of the pause", () => tracker.OnApplicationPause(paused));
        if (!controlled && paused)
        {
            Guarded("pausing the session", session.PauseSession);
            if (m_amplitude is { } amplitude) Guarded("uploading to Amplitude", amplitude.UploadEvents);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (m_analyticsTracker == null) return;
        Guarded("ending the session", m_analyticsTracker.OnApplicationQuit);
        if (m_amplitude is { } amplitude) Guarded("uploading to Amplitude", amplitude.UploadEvents);
        SayLostEvents();
    }

    /// <summary>
    /// One step of a pause or the quit. A failure (a client writing to a full disk) is logged and the
    /// following steps still run: the quit is the last chance to end the session and hand over events.
    /// </summary>
    static void Guarded(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            AnalyticsDebug.LogError($"{step} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Forgets the module and its statics so a test (or a new runtime in the process) can start it again.</summary>
    internal static void ResetModuleState(bool keepTrackerAssets = false)
    {
        var module = s_instance;
        module?.Unsubscribe();
        s_instance = null;
        s_isInitialized = false;
        s_settings = null;
        s_services = null;
        s_allUserData.Clear();
        FirebaseAdapter.ResetStatics();
        if (!keepTrackerAssets) TrackerAssets.Reset();
        AnalyticsClock.Reset();
    }
}
