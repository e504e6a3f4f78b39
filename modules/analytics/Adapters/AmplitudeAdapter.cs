/*
 * Wraps an Amplitude client handed in by the caller. Initialize passes on logging, key, user id
 * and privacy options; after that, TrackEvent replaces the user properties before it logs, and
 * revenue goes through a call of its own.
 */
namespace Ovlan.Analytics;

/// <summary>Sends events with the complete user properties, and revenue, to Amplitude.</summary>
public sealed class AmplitudeAdapter
{
    IAmplitudeClient m_amplitude;
    readonly Dictionary<string, bool> m_trackingOptions = new(7);

    public AmplitudeAdapter(IAmplitudeClient client)
    {
        m_amplitude = client;
    }

    internal IAmplitudeClient Client => m_amplitude;

    public void Initialize(AnalyticsModuleSettings settings, string? customUserId)
    {
        AnalyticsDebug.Log("Initialize Amplitude");
        m_amplitude.SetLogging(settings.enableAmplitudeLogs);
        m_amplitude.Init(settings.amplitudeApiKey);
        // Without a custom id no user id is set, so the client keeps its own.
        if (!string.IsNullOrEmpty(customUserId)) m_amplitude.SetUserId(customUserId);
        // Add throws on a key that is already present, so a second Initialize needs the dictionary
        // emptied first.
        m_trackingOptions.Clear();
        // The settings say what to track, the client's options what to disable, so each flag is
        // inverted: trackCity true gives disableCity false.
        m_trackingOptions.Add("disableCity", !settings.trackCity);
        m_trackingOptions.Add("disableIPAddress", !settings.trackIPAddress);
        m_trackingOptions.Add("disableIDFV", !settings.trackIDFV);
        m_trackingOptions.Add("disableIDFA", !settings.trackIDFA);
        m_trackingOptions.Add("disableCountry", !settings.trackCountry);
        m_trackingOptions.Add("disableCarrier", !settings.trackCarrier);
        m_trackingOptions.Add("disableADID", !settings.trackAdvertisingId);
        m_amplitude.SetTrackingOptions(m_trackingOptions);
    }

    public void TrackEvent(string eventName, Dictionary<string, object?> eventData, Dictionary<string, object?> userData)
    {
        // Cleared first so that a property missing from userData does not linger from an earlier
        // event.
        m_amplitude.ClearUserProperties();
        m_amplitude.SetUserProperties(userData);
        m_amplitude.LogEvent(eventName, eventData);
    }

    public void TrackRevenue(string itemId, int quantity, float priceInUSD)
    {
        m_amplitude.LogRevenue(itemId, quantity, priceInUSD);
        AnalyticsDebug.Log(string.Format("TrackRevenue [{0}]:\nQuantity: {1}\nPrice in USD: {2}", itemId, quantity, priceInUSD));
    }

    public void UploadEvents() => m_amplitude.UploadEvents();
}
