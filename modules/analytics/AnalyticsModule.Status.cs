namespace Ovlan.Analytics;

/// <summary>A read-only look at the running module, for debug pages: nothing here changes what it does.</summary>
public sealed partial class AnalyticsModule
{
    /// <summary>How many sent events <see cref="RecentlySentEvents"/> keeps.</summary>
    public const int RECENT_EVENTS_KEPT = 8;

    readonly Queue<string> m_recentlySent = new();

    /// <summary>Whether the session tracker has a session open; false before start-up.</summary>
    public static bool IsSessionOpen => s_instance?.m_analyticsTracker?.hasOpenSession == true;

    /// <summary>Events held back: waiting for attribution data or for the drain, and those raised before a session opened.</summary>
    public static int PendingEventCount => s_instance == null ? 0 : s_instance.m_eventsToTrack.Count + s_instance.m_eventsBeforeSession.Count;

    /// <summary>Install attribution data has arrived.</summary>
    public static bool HasConversionData => s_instance?.m_conversionData.HasReceivedData == true;

    /// <summary>Events may flow: attribution data arrived, or the wait for it timed out.</summary>
    public static bool CanTrackEvents => s_instance?.m_conversionData.CanTrack == true;

    /// <summary>The last events handed to a client, newest last, as "endpoint: name".</summary>
    public static IReadOnlyCollection<string> RecentlySentEvents => s_instance?.m_recentlySent ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    void RememberSent(string eventName, ETrackingEndpoint endPoint)
    {
        if (m_recentlySent.Count == RECENT_EVENTS_KEPT) m_recentlySent.Dequeue();
        m_recentlySent.Enqueue(endPoint + ": " + eventName);
    }
}
