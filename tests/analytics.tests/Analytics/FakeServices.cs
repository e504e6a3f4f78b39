using Ovlan.Analytics;

namespace Ovlan.Analytics.Tests;

/// <summary>In-memory clients that record every call the module makes.</summary>
internal sealed class FakeAmplitude : IAmplitudeClient
{
    /// <summary>
    /// Holds SetLogging, Init and SetUserId in the order they came; the other calls are kept in
    /// members of their own or only change state.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(string Name, Dictionary<string, object?> Properties, Dictionary<string, object?> UserProperties)> Events = new();
    public readonly List<(string Id, int Quantity, double Price)> Revenue = new();
    public Dictionary<string, bool>? TrackingOptions;
    Dictionary<string, object?> m_userProperties = new();
    public int Uploads;

    public void SetLogging(bool enabled) => Calls.Add("SetLogging " + enabled);
    public void Init(string apiKey) => Calls.Add("Init " + apiKey);
    public void SetUserId(string userId) => Calls.Add("SetUserId " + userId);
    public void SetTrackingOptions(IReadOnlyDictionary<string, bool> options) => TrackingOptions = new Dictionary<string, bool>(options);
    public void ClearUserProperties() => m_userProperties = new();
    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        // Merges: {a:1} followed by {b:2} leaves both, and a repeated key takes the later value.
        // Only ClearUserProperties removes keys.
        foreach (var (k, v) in properties) m_userProperties[k] = v;
    }
    /// <summary>
    /// Both dictionaries are copied, so each entry shows the properties as they stood at that call,
    /// even if the caller reuses its dictionary or user properties change later.
    /// </summary>
    public void LogEvent(string eventType, IReadOnlyDictionary<string, object?> eventProperties) =>
        Events.Add((eventType, new Dictionary<string, object?>(eventProperties), new Dictionary<string, object?>(m_userProperties)));
    public void LogRevenue(string productId, int quantity, double price) => Revenue.Add((productId, quantity, price));
    /// <summary>Thrown by <see cref="UploadEvents"/> when set, as a client writing to a full disk would.</summary>
    public Exception? UploadFailure;
    public void UploadEvents()
    {
        // Counted before the throw, so a failed upload counts as an attempt too.
        Uploads++;
        if (UploadFailure != null) throw UploadFailure;
    }

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

internal sealed class FakeAppsFlyer : IAppsFlyerClient
{
    public IAppsFlyerConversionData? Receiver;
    public int Starts;
    public readonly List<(string Name, Dictionary<string, string> Values)> Events = new();
    public void SetIsDebug(bool enabled) { }
    public void InitSDK(string devKey, string appId, IAppsFlyerConversionData receiver) => Receiver = receiver;
    public void StartSDK() => Starts++;
    public string GetAppsFlyerId() => "af-id-1";
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        Events.Add((eventName, new Dictionary<string, string>(eventValues)));
}

internal sealed class FakeFirebase : IFirebaseClient
{
    /// <summary>
    /// Stays pending until a test completes it, and every check call gets this same task.
    /// Continuations run asynchronously, so completing it does not run the module's waiting code
    /// inside the test's own call.
    /// </summary>
    public readonly TaskCompletionSource<EFirebaseDependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly List<(string Name, FirebaseParameter[] Parameters)> Events = new();
    public Task<EFirebaseDependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;
    /// <summary>
    /// Keeps the caller's array itself, not a copy as the other fakes do with their dictionaries.
    /// </summary>
    public void LogEvent(string name, FirebaseParameter[] parameters) => Events.Add((name, parameters));
}

internal sealed class FakeFacebook : IFacebookClient
{
    /// <summary>
    /// One list for all three methods, so a test can see whether the switches were set before Init,
    /// which LocalFacebookClient needs to log the first activation.
    /// </summary>
    public readonly List<string> Calls = new();
    public void SetAutoLogAppEventsEnabled(bool enabled) => Calls.Add("AutoLog " + enabled);
    public void SetAdvertiserIDCollectionEnabled(bool enabled) => Calls.Add("AdvertiserId " + enabled);
    /// <summary>
    /// Callbacks are noted only as "set" or "null" and never invoked; a missing token or auth
    /// response reads "null".
    /// </summary>
    public void Init(string appId, string? clientToken, bool cookie, bool logging, bool status, bool xfbml,
        bool frictionlessRequests, string? authResponse, string javascriptSDKLocale, Action<bool>? onHideUnity, Action? onInitComplete) =>
        Calls.Add($"Init {appId} token={clientToken ?? "null"} cookie={cookie} logging={logging} status={status} xfbml={xfbml} frictionless={frictionlessRequests} auth={authResponse ?? "null"} locale={javascriptSDKLocale} hide={(onHideUnity == null ? "null" : "set")} complete={(onInitComplete == null ? "null" : "set")}");
}
