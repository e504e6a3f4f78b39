namespace Ovlan.UserConsent;

/// <summary>
/// A tracker for builds without the analytics module: it has a tracker's operations, so a module's tracker
/// code compiles against it, and does nothing.
/// </summary>
public abstract class AFakeAnalyticsTracker<T> where T : AFakeAnalyticsUserData, new()
{
    public sealed class InterruptionToken
    {
        public bool isActive;
    }

    public readonly InterruptionToken interruptionToken = new();

    protected readonly Dictionary<string, object?> eventData = new();

    public virtual int executionOrder => 0;

    /// <summary>A new record on every access: nothing is loaded or kept.</summary>
    protected T userData => new();

    public virtual void OnBeforeTrackEvent(string eventName) { }

    public virtual void PopulateExtraEventData(string eventName, ref Dictionary<string, object?> eventData) { }

    public virtual void OnApplicationPause(bool paused) { }

    protected void TrackEvent(string eventName, Dictionary<string, object?>? eventData) { }

    protected void TrackRevenue(string itemId, int quantity, float priceInUsd) { }

    protected void ForceUpdateAppsFlyerConversionData(string conversionData) { }
}
