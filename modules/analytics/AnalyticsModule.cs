using System.Collections.ObjectModel;
using System.Text;
using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>
/// The analytics module: receives every tracked event, holds it until a session is open and attribution
/// data is ready, and sends it through the service adapters. One instance, on "__AnalyticsModule__",
/// kept alive across scenes. Main thread only.
/// </summary>
[RunOrder(int.MaxValue)]
public sealed partial class AnalyticsModule : ViewComponent
{
    /// <summary>Stands for a null value wherever values are flattened to text.</summary>
    public const string STRING_NULL_VALUE = "__ANALYTICS_MODULE_NULL_VALUE";
    public const string OBJECT_NAME = "__AnalyticsModule__";
    /// <summary>Seconds of real time to wait for attribution data before events flow without it.</summary>
    public const double CONVERSION_DATA_TIMEOUT = 60.0;

    static bool s_isInitialized;
    static AnalyticsModuleSettings? s_settings;
    static AnalyticsModule? s_instance;
    static AnalyticsServices? s_services;
    static readonly Dictionary<string, object?> s_allUserData = new();
    static readonly ReadOnlyDictionary<string, object?> s_allUserDataView = new(s_allUserData);
    static readonly StringBuilder s_logBuilder = new();
    // Each record's pairs land here first, so a key clash costs only that key.
    static readonly Dictionary<string, object?> s_populateScratch = new();

    readonly List<EventCache> m_eventsBeforeSession = new();
    ConversionData m_conversionData = new();
    TrackEventCacheDataQueue m_eventsToTrack = new();
    Dictionary<string, object?> m_eventDataDict = new(1);
    Dictionary<string, object?> m_userDataDict = new(1);
    AmplitudeAdapter? m_amplitude;
    AppsFlyerAdapter? m_appsFlyer;
    FacebookAdapter? m_facebook;
    FirebaseAdapter? m_firebase;
    AnalyticsModuleTracker? m_analyticsTracker;
    List<AScriptableTracker> m_trackers = new();
    // The per-frame drain step; the component itself stays enabled so its countdown and notices keep running.
    bool m_drainEnabled;
    // Events queued since the stored queue last reached the disk, and whether that was said.
    int m_unstoredEvents;
    bool m_unstoredSaid;

    public static bool isInitialized => s_isInitialized;

    internal static AnalyticsModuleSettings settings =>
        s_settings ?? throw new InvalidOperationException("The analytics settings are not loaded.");

    internal static AnalyticsModule? Instance => s_instance;

    /// <summary>The clients the module sends to; set by the application before <see cref="Initialize"/>.</summary>
    public static void UseServices(AnalyticsServices services) => s_services = services ?? throw new ArgumentNullException(nameof(services));

    internal bool DrainEnabled => m_drainEnabled;
    internal TrackEventCacheDataQueue EventsToTrack => m_eventsToTrack;
    internal ConversionData ConversionData => m_conversionData;
    internal AnalyticsModuleTracker? AnalyticsTracker => m_analyticsTracker;
    internal IReadOnlyList<AScriptableTracker> Trackers => m_trackers;
    internal AmplitudeAdapter? Amplitude => m_amplitude;
    internal int EventsBeforeSessionCount => m_eventsBeforeSession.Count;

    // ---- event tracking ----

    internal void OnEvenTracked(string eventName, Dictionary<string, object?>? eventData, ETrackingEndpoint endPoint)
    {
        if (m_analyticsTracker != null && m_analyticsTracker.hasOpenSession)
        {
            TrackEvent(eventName, eventData, endPoint);
            foreach (var held in m_eventsBeforeSession) TrackEvent(held.eventName, held.eventData, held.endPoint);
            m_eventsBeforeSession.Clear();
            return;
        }
        m_eventsBeforeSession.Add(new EventCache(eventName, eventData == null ? null : new Dictionary<string, object?>(eventData), endPoint));
    }

    internal void TrackEvent(string eventName, Dictionary<string, object?>? eventData, ETrackingEndpoint endPoint)
    {
        AnalyticsDebug.Log("TrackEvent [" + endPoint + "]: " + eventName
            + " :: HasReceivedConversionData? " + m_conversionData.HasReceivedData
            + " :: Conversion Data can be tracked? " + m_conversionData.CanTrack);

        m_eventDataDict.Clear();
        if (eventData != null)
            foreach (var (key, value) in eventData) m_eventDataDict[key] = value;
        m_userDataDict.Clear();

        foreach (var tracker in m_trackers)
        {
            tracker.OnBeforeTrackEvent(eventName);
            tracker.PopulateExtraEventData(eventName, ref m_eventDataDict);
            PopulateUserData(tracker.GetUserData(), ref m_userDataDict);
        }

        if (!m_conversionData.CanTrack || m_eventsToTrack.Count > 0)
        {
            m_eventsToTrack.Enqueue(eventName, m_eventDataDict, m_userDataDict, endPoint);
            m_unstoredEvents++;
            SavePending();
            if (!m_conversionData.HasReceivedData) RetryConversionData();
            return;
        }
        InternalTrackEvent(eventName, m_userDataDict, m_eventDataDict, endPoint);
    }

    /// <summary>
    /// Adds a record's pairs. A key another record already gave keeps its first value and the clash is
    /// logged; the record's other pairs still go in, so one careless tracker cannot spoil every event.
    /// </summary>
    static void PopulateUserData(AUserData record, ref Dictionary<string, object?> userData)
    {
        var own = s_populateScratch;
        own.Clear();
        try
        {
            record.Populate(ref own);
        }
        catch (ArgumentException ex)
        {
            AnalyticsDebug.LogError($"The user data of \"{record.playerPrefsKey}\" gives a key twice: {ex.Message}");
        }
        foreach (var (key, value) in own)
        {
            if (!userData.TryAdd(key, value))
                AnalyticsDebug.LogError($"The user data of \"{record.playerPrefsKey}\" repeats the key \"{key}\" already given; the first value is kept.");
        }
        own.Clear();
    }

    internal void InternalTrackEvent(string eventName, Dictionary<string, object?> userData, Dictionary<string, object?> eventData, ETrackingEndpoint endPoint)
    {
        AnalyticsDebug.Log("InternalTrackEvent [" + endPoint + "]: " + eventName + "\nEventData:\n" + LogDictionary(eventData));
        RememberSent(eventName, endPoint);
        switch (endPoint)
        {
            case ETrackingEndpoint.AMPLITUDE:
                PopulateUserData(m_conversionData, ref userData);
                m_amplitude!.TrackEvent(eventName, eventData, userData);
                break;
            case ETrackingEndpoint.APPSFLYER:
                m_appsFlyer!.TrackEvent(eventName, eventData);
                break;
            case ETrackingEndpoint.FIREBASE:
                m_firebase!.TrackEvent(eventName, eventData);
                break;
            default:
                AnalyticsDebug.LogError("InternalTrackEvent: unknown endpoint " + (int)endPoint + " for " + eventName + "; the event is dropped.");
                break;
        }
    }

    internal void TryTrackAllPendingEvents()
    {
        bool ready = m_conversionData.CanTrack;
        bool pending = m_eventsToTrack.Count > 0;
        AnalyticsDebug.Log("TryTrackAllPendingEvents :: Conversion data is ready to be tracked? " + ready + " :: Has pending event? " + pending);
        if (ready && pending) m_drainEnabled = true;
    }

    internal void UpdateAppsFlyerConversionData(string conversionData)
    {
        AnalyticsDebug.Log("UpdateAppsFlyerConversionData: " + conversionData + " :: Has Conversion Data? " + m_conversionData.HasReceivedData);
        if (m_conversionData.HasReceivedData) return;
        m_conversionData.SetConversionData(conversionData);
        m_analyticsTracker?.OnConversionDataReceived();
        TryTrackAllPendingEvents();
    }

    internal System.Collections.IEnumerator ConversionDataCountdown()
    {
        double start = Runtime!.Clock.RealTimeSinceStartupAsDouble;
        while (!m_conversionData.CanTrack)
        {
            yield return null;
            if (Runtime!.Clock.RealTimeSinceStartupAsDouble - start >= CONVERSION_DATA_TIMEOUT)
            {
                AnalyticsDebug.LogWarning("ConversionData Timed out!");
                m_conversionData.DoTimeout();
                TryTrackAllPendingEvents();
            }
        }
    }

    public static void RetryConversionData()
    {
        AnalyticsDebug.Log("RetryConversionData :: calling AppsFlyer.startSDK() again");
        s_instance?.m_appsFlyer?.StartAgain();
    }

    /// <summary>The drain: one pending event a frame, after all other per-frame work.</summary>
    protected override void LateUpdate()
    {
        if (m_drainEnabled) DrainOne();
    }

    internal void DrainOne()
    {
        if (m_conversionData.CanTrack && m_eventsToTrack.Count > 0)
        {
            var entry = m_eventsToTrack.Dequeue();
            AnalyticsDebug.Log("Track Pending Event: " + entry.eventName + " :: Remaining: " + m_eventsToTrack.Count);
            var userData = entry.GetUserData();
            var eventData = entry.GetEventData();
            // The shorter queue is in stored preferences before the client takes the event, so whenever the
            // preferences reach the disk (the flush below, or one the client makes itself) the event is either
            // still pending or already the client's, never both and never neither.
            m_eventsToTrack.Store();
            InternalTrackEvent(entry.eventName, userData, eventData, entry.endPoint);
            SavePending(alreadyStored: true);
        }
        if (m_eventsToTrack.Count == 0) m_drainEnabled = false;
    }

    /// <summary>
    /// Saves the queue. Events queued since the last save that reached the disk are lost if the game ends
    /// before one does (a full disk): the first failure says so once; <see cref="SayLostEvents"/> gives the count at quit.
    /// </summary>
    void SavePending(bool alreadyStored = false)
    {
        if (alreadyStored ? Preferences.Save() : m_eventsToTrack.Save())
        {
            if (m_unstoredSaid) AnalyticsDebug.Log("The pending analytics events are stored again.");
            m_unstoredEvents = 0;
            m_unstoredSaid = false;
            return;
        }
        if (m_unstoredSaid || m_unstoredEvents == 0) return;
        m_unstoredSaid = true;
        AnalyticsDebug.LogError($"{Events(m_unstoredEvents)} could not be stored (the stored preferences could not be written); "
            + "kept in memory until a save succeeds, lost if the game ends first.");
    }

    /// <summary>At quit: how many events of this run never reached the disk, if any.</summary>
    void SayLostEvents()
    {
        if (m_unstoredEvents > 0)
            AnalyticsDebug.LogError($"{Events(m_unstoredEvents)} of this run could not be stored and are lost.");
    }

    static string Events(int n) => n == 1 ? "1 analytics event" : $"{n} analytics events";

    internal int UnstoredEvents => m_unstoredEvents;

    internal void TrackRevenue(string itemId, int quantity, float priceInUSD)
    {
        AnalyticsDebug.Log(string.Format("TrackRevenue [{0}]:\nQuantity: {1}\nPrice in USD: {2}", itemId, quantity, priceInUSD));
        m_amplitude?.TrackRevenue(itemId, quantity, priceInUSD);
    }

    public static string LogDictionary(IReadOnlyDictionary<string, object?> dictionary)
    {
        s_logBuilder.Clear();
        foreach (var (key, value) in dictionary)
            s_logBuilder.Append(key).Append(": ").Append(value == null ? "" : TrackEventCacheData.TextOf(value)).Append('\n');
        return s_logBuilder.ToString();
    }

    // ---- user data ----

    public static IReadOnlyDictionary<string, object?> GetAllUserData()
    {
        s_allUserData.Clear();
        var module = s_instance;
        if (!s_isInitialized || module == null)
        {
            Log.Error("Analytics Module needs to be initialized!");
            return s_allUserDataView;
        }
        var data = s_allUserData;
        foreach (var tracker in module.m_trackers) PopulateUserData(tracker.GetUserData(), ref data);
        PopulateUserData(module.m_conversionData, ref data);
        return s_allUserDataView;
    }

    public static object? GetUserData(string key)
    {
        var all = GetAllUserData();
        if (all.TryGetValue(key, out var value)) return value;
        AnalyticsDebug.Log("Not found value for key: " + key);
        return null;
    }
}
