using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Ovlan.Analytics;

/// <summary>The module's settings, read from the data asset "Analytics/Settings"; missing members keep these defaults.</summary>
[Serializable]
public sealed class AnalyticsModuleSettings
{
    public const string RESOURCE_PATH = "Analytics/Settings";

    [Description("In seconds, the maximum time a game is allowed to be paused before a session is considered complete")]
    public float maxSessionPauseTime = 300;
    /// <summary>Development environment only; no effect in the game.</summary>
    public bool bypassConversionDataOnEditor = true;

    public string amplitudeApiKey = "";
    public bool enableAmplitudeLogs = false;
    public bool trackCarrier = false;
    public bool trackAdvertisingId = true;
    public bool trackCity = true;
    public bool trackIPAddress = true;
    public bool trackIDFV = true;
    public bool trackIDFA = true;
    public bool trackCountry = true;

    /// <summary>The developer key of our own AppsFlyer account; the asset may name another.</summary>
    public string appsflyerApiKey = "SpherefrontLocalDevKey";
    [Description("This is the number that Apple assigns to the app when created on App Store Connect.")]
    public string appleAppId = "";
    // A packaging option of the Android build; not read at run time.
    [Description("Request permission to read phone state for android. Documentation only says this is optional. Enabling it should be beneficial to us.")]
    public bool enableReadPhoneState = false;
    public bool enableAppsFlyerLogs = false;

    public bool enableFacebook = true;
    public string facebookAppId = "";

    public bool enableFirebaseAndroid = false;
    public bool enableFirebaseIOS = false;

    /// <summary>Resolved from the asset names listed in the settings file; must hold one <see cref="AnalyticsModuleTracker"/>.</summary>
    [JsonIgnore]
    public List<AScriptableTracker> trackers = new();

    [JsonIgnore]
    readonly List<string> m_errors = new(3);

    public bool isFirebaseEnabled => enableFirebaseAndroid;

    /// <summary>Checks the record for whoever edits it; the running game does not call it.</summary>
    public bool IsValid(ref List<string> errors)
    {
        m_errors.Clear();
        if (string.IsNullOrWhiteSpace(amplitudeApiKey)) m_errors.Add("Invalid Amplitude key.");
        if (string.IsNullOrWhiteSpace(appsflyerApiKey)) m_errors.Add("Invalid Appsflyer key.");
        if (string.IsNullOrWhiteSpace(appleAppId)) m_errors.Add("Invalid Apple App Id.");
        if (enableFacebook && string.IsNullOrWhiteSpace(facebookAppId)) m_errors.Add("Invalid Facebook App Id.");
        errors = m_errors;
        return m_errors.Count == 0;
    }
}
