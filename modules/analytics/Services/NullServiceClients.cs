/*
 * Fills all four service roles with a single object that ignores what it is given, so the module
 * can make its usual calls without checking whether a service exists. Create logs a warning and
 * hands out that object; methods with a result return a fixed one.
 */
namespace Ovlan.Analytics;

/// <summary>Clients that send nothing, for a module started without the application's services.</summary>
internal sealed class NullServiceClients : IAmplitudeClient, IAppsFlyerClient, IFirebaseClient, IFacebookClient
{
    public static AnalyticsServices Create()
    {
        AnalyticsDebug.LogWarning("No analytics service clients were given; events go nowhere.");
        var c = new NullServiceClients();
        // One instance can serve as all four clients because it holds no state.
        return new AnalyticsServices(c, c, c, c);
    }

    public void SetLogging(bool enabled) { }
    public void Init(string apiKey) { }
    public void SetUserId(string userId) { }
    public void SetTrackingOptions(IReadOnlyDictionary<string, bool> options) { }
    public void ClearUserProperties() { }
    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties) { }
    public void LogEvent(string eventType, IReadOnlyDictionary<string, object?> eventProperties) { }
    public void LogRevenue(string productId, int quantity, double price) { }
    public void UploadEvents() { }
    public void SetIsDebug(bool enabled) { }
    /// <summary>
    /// The receiver is dropped, so no conversion-data callback ever comes from this client.
    /// </summary>
    public void InitSDK(string devKey, string appId, IAppsFlyerConversionData receiver) { }
    public void StartSDK() { }
    public string GetAppsFlyerId() => "";
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) { }
    /// <summary>
    /// The task is already complete, so awaiting it does not wait, and its status differs from
    /// Available, so a caller checking for that sees Firebase as unavailable.
    /// </summary>
    public Task<EFirebaseDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(EFirebaseDependencyStatus.UnavailableDisabled);
    public void LogEvent(string name, FirebaseParameter[] parameters) { }
    public void SetAutoLogAppEventsEnabled(bool enabled) { }
    public void SetAdvertiserIDCollectionEnabled(bool enabled) { }
    /// <summary>
    /// Neither callback is invoked, so nothing may depend on onInitComplete arriving.
    /// </summary>
    public void Init(string appId, string? clientToken, bool cookie, bool logging, bool status, bool xfbml,
        bool frictionlessRequests, string? authResponse, string javascriptSDKLocale, Action<bool>? onHideUnity, Action? onInitComplete)
    { }
}
