namespace Ovlan.Analytics;

/// <summary>An event held in memory while no session is open.</summary>
internal sealed class EventCache
{
    public EventCache(string eventName, Dictionary<string, object?>? eventData, ETrackingEndpoint endPoint)
    {
        this.eventName = eventName;
        this.eventData = eventData;
        this.endPoint = endPoint;
    }

    public readonly string eventName;
    public readonly Dictionary<string, object?>? eventData;
    public readonly ETrackingEndpoint endPoint;
}
