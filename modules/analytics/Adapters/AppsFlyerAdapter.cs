/*
 * Wraps an AppsFlyer client. Initialize creates the object that receives attribution callbacks,
 * starts the client and passes its id to the session tracker; TrackEvent then turns event values
 * into texts before sending.
 */
using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>Starts AppsFlyer with the attribution receiver and sends it events as texts.</summary>
public sealed class AppsFlyerAdapter
{
    public const string CALLBACKS_OBJECT_NAME = "AppsFlyerTrackerCallbacks";

    readonly IAppsFlyerClient m_client;
    /// <summary>
    /// One dictionary is reused between events, so its contents last only until the next
    /// TrackEvent.
    /// </summary>
    readonly Dictionary<string, string> m_eventDataDictAppsFlyer = new(1);

    public AppsFlyerAdapter(IAppsFlyerClient client)
    {
        m_client = client;
    }

    internal IAppsFlyerClient Client => m_client;

    public void Initialize(AnalyticsModuleSettings settings, AnalyticsModule module, AnalyticsModuleTracker sessionTracker)
    {
        AnalyticsDebug.Log("Initialize AppsFlyer");
        var holder = new SceneObject(CALLBACKS_OBJECT_NAME);
        var callbacks = holder.AddComponent<AppsflyerCallbacks>();
        // The receiver gets its module before InitSDK is given the receiver, so a callback finds
        // it ready.
        callbacks.Initialize(module);
        holder.Transform.SetParent(module.SceneObject.Transform, false);
        m_client.SetIsDebug(settings.enableAppsFlyerLogs);
        m_client.InitSDK(settings.appsflyerApiKey, settings.appleAppId, callbacks);
        m_client.StartSDK();
        sessionTracker.SetAppsFlyerId(m_client.GetAppsFlyerId());
    }

    public void TrackEvent(string eventName, Dictionary<string, object?>? eventData)
    {
        m_eventDataDictAppsFlyer.Clear();
        // Null event data still sends the event, with no values; a null value inside the data
        // becomes an empty text, so its key is kept.
        if (eventData != null)
        {
            foreach (var (key, value) in eventData)
                m_eventDataDictAppsFlyer[key] = value == null ? "" : TrackEventCacheData.TextOf(value);
        }
        m_client.SendEvent(eventName, m_eventDataDictAppsFlyer);
    }

    /// <summary>Starts the client again, which makes it report the conversion data anew.</summary>
    public void StartAgain() => m_client.StartSDK();
}
