namespace Ovlan.Analytics;

/// <summary>The Amplitude client as the module uses it: events with user properties, revenue, uploads.</summary>
public interface IAmplitudeClient
{
    void SetLogging(bool enabled);
    void Init(string apiKey);
    void SetUserId(string userId);
    /// <summary>Option names such as "disableCity" to whether they are set.</summary>
    void SetTrackingOptions(IReadOnlyDictionary<string, bool> options);
    void ClearUserProperties();
    void SetUserProperties(IReadOnlyDictionary<string, object?> properties);
    void LogEvent(string eventType, IReadOnlyDictionary<string, object?> eventProperties);
    void LogRevenue(string productId, int quantity, double price);
    /// <summary>Uploads the stored events now.</summary>
    void UploadEvents();
}
