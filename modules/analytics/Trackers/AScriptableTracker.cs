namespace Ovlan.Analytics;

/// <summary>
/// A configurable source of events with a persistent user record. Trackers reach the module only through
/// the three module-wide events, to which only the module subscribes.
/// </summary>
public abstract class AScriptableTracker
{
    // Field-like events add and remove with a compare-exchange loop, so subscribing is safe from any thread.
    internal static event Action<string>? onAppsFlyerConversionDataUpdated;
    internal static event Action<string, int, float>? onRevenueTracked;
    internal static event Action<string, Dictionary<string, object?>?, ETrackingEndpoint>? onEventTracked;

    /// <summary>Never replaced, so a holder of the token keeps seeing the tracker's state.</summary>
    public readonly SessionInterruptionToken interruptionToken = new();

    protected AScriptableTracker()
    {
        name = GetType().Name;
    }

    /// <summary>The asset's name: the name the settings list it under.</summary>
    public string name { get; internal set; }

    /// <summary>The module visits trackers in ascending order.</summary>
    public virtual int executionOrder => 0;

    public abstract AUserData GetUserData();

    /// <summary>Called once by the module after the session has started.</summary>
    public abstract void Initialize();

    public virtual void OnBeforeTrackEvent(string eventName) { }

    /// <summary>Adds pairs to the data of every tracked event.</summary>
    public virtual void PopulateExtraEventData(string eventName, ref Dictionary<string, object?> eventData) { }

    public virtual void OnApplicationPause(bool paused) { }

    /// <summary>The module copies or flattens <paramref name="eventData"/> before this returns, so the caller may reuse it.</summary>
    protected void TrackEvent(string eventName, Dictionary<string, object?>? eventData, ETrackingEndpoint endPoint) =>
        onEventTracked?.Invoke(eventName, eventData, endPoint);

    protected void TrackRevenue(string itemId, int quantity, float priceInUsd) =>
        onRevenueTracked?.Invoke(itemId, quantity, priceInUsd);

    protected void ForceUpdateAppsFlyerConversionData(string conversionData) =>
        onAppsFlyerConversionDataUpdated?.Invoke(conversionData);

    /// <summary>Whether anything receives tracked events (tests and start-up checks).</summary>
    internal static bool HasEventReceiver => onEventTracked != null;
}
