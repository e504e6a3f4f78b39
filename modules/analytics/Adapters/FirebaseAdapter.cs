/*
 * Sends events to the Firebase client according to a three-state dependency check. Initialize
 * starts the check, whose result is posted through the runtime to OnDependencyCheck; that method
 * records the outcome and, on success, sends the held events. TrackEvent reads the same state to
 * hold, send or drop each event. The two flags are static and outlive an adapter, while the held
 * events belong to the instance, so ResetStatics must run before a fresh start.
 */
using System.Globalization;
using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>Sends events to Firebase once its dependency check has passed; holds them until then.</summary>
public sealed class FirebaseAdapter
{
    static readonly FirebaseParameter[] m_firebaseEmptyList = Array.Empty<FirebaseParameter>();
    static bool m_isEnabled;
    /// <summary>
    /// Null until the check reports, then true or false; TrackEvent branches on all three values.
    /// </summary>
    static bool? m_hasDependenciesOk;

    readonly IFirebaseClient m_client;
    readonly List<FirebaseEventCache> m_eventsToTrack = new();

    public FirebaseAdapter(IFirebaseClient client)
    {
        m_client = client;
    }

    internal static bool IsEnabled => m_isEnabled;
    internal static bool? HasDependenciesOk => m_hasDependenciesOk;
    internal int HeldCount => m_eventsToTrack.Count;

    public void Initialize(AnalyticsModuleSettings settings)
    {
        m_isEnabled = settings.isFirebaseEnabled;
        if (!m_isEnabled)
        {
            AnalyticsDebug.Log("Skipping Firebase Initialization");
            return;
        }
        AnalyticsDebug.Log("Initialize Firebase");
        // Taken before the check starts, because the continuation runs on the default scheduler,
        // away from the calling thread.
        var runtime = EngineRuntime.CurrentOrThrow;
        m_client.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // Result is read only after success, since reading it on a faulted or cancelled task
            // would throw. Either case counts as UnavailableOther, so the state still leaves null.
            var status = task.IsCompletedSuccessfully ? task.Result : EFirebaseDependencyStatus.UnavailableOther;
            if (task.Exception != null) runtime.Logger.Exception(task.Exception.GetBaseException(), "Firebase dependency check");
            // Posting keeps the flag and the held list off the continuation's thread, so they need
            // no lock.
            runtime.Post(() => OnDependencyCheck(status));
        }, TaskScheduler.Default);
    }

    void OnDependencyCheck(EFirebaseDependencyStatus status)
    {
        if (status != EFirebaseDependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            m_hasDependenciesOk = false;
            return;
        }
        AnalyticsDebug.Log("Firebase dependencies OK");
        m_hasDependenciesOk = true;
        foreach (var held in m_eventsToTrack) m_client.LogEvent(held.eventName, held.parameters);
        m_eventsToTrack.Clear();
    }

    public void TrackEvent(string eventName, Dictionary<string, object?>? eventData)
    {
        // Also true before Initialize has run, so an event arriving that early is dropped with
        // this warning, not held.
        if (!m_isEnabled)
        {
            AnalyticsDebug.LogWarning("Trying to log events to Firebase, but Firebase is disabled! :: Event: " + eventName);
            return;
        }
        switch (m_hasDependenciesOk)
        {
            // Converted now, not at sending time: the module clears and refills the same
            // dictionary for its next event, which would otherwise change the held one.
            case null: m_eventsToTrack.Add(new FirebaseEventCache(eventName, ToParameters(eventData))); break;
            case true: m_client.LogEvent(eventName, ToParameters(eventData)); break;
                // Dependencies unavailable: dropped without a word, the error was said once.
        }
    }

    /// <summary>
    /// Spaces in names become underscores; a value whose text reads as a number (invariant culture: sign, digits,
    /// '.', ',' thousands, exponent) is numeric, any other stays text, and null is the null marker.
    /// </summary>
    internal static FirebaseParameter[] ToParameters(Dictionary<string, object?>? eventData)
    {
        if (eventData == null || eventData.Count == 0) return m_firebaseEmptyList;
        var parameters = new FirebaseParameter[eventData.Count];
        int i = 0;
        foreach (var (key, value) in eventData)
        {
            var name = key.Replace(' ', '_');
            if (value == null) parameters[i++] = new FirebaseParameter(name, AnalyticsModule.STRING_NULL_VALUE);
            else
            {
                var text = TrackEventCacheData.TextOf(value);
                // For example, the text "1,234.5" is sent as the number 1234.5 and "007" as 7,
                // while "12 coins" stays text.
                parameters[i++] = double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double number)
                    ? new FirebaseParameter(name, number)
                    : new FirebaseParameter(name, text);
            }
        }
        return parameters;
    }

    /// <summary>Back to the state before any start-up (tests, a new run in the same process).</summary>
    internal static void ResetStatics()
    {
        m_isEnabled = false;
        // Null rather than false, so events are held again; a leftover true would let a new
        // adapter send before its own check.
        m_hasDependenciesOk = null;
    }
}
