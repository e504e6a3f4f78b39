using Ovlan.Analytics;
using Spherefront.Engine;

namespace Spherefront.Services;

/// <summary>
/// A local Facebook: calls go to analytics/facebook.ndjson. Once initialised with automatic application events
/// on, it logs the application's activation itself, as the real client does: at start and on every return
/// from the background, and a deactivation on every pause.
/// </summary>
public sealed class LocalFacebookClient : IFacebookClient
{
    public const string FILE_NAME = "facebook.ndjson";
    public const string ACTIVATE_APP = "fb_mobile_activate_app";
    public const string DEACTIVATE_APP = "fb_mobile_deactivate_app";

    readonly EngineRuntime m_runtime;
    readonly ServiceCallFile m_file;
    bool m_autoLogAppEvents;
    bool m_advertiserIdCollection;
    bool m_initialized;

    public LocalFacebookClient(EngineRuntime runtime, string analyticsDirectory)
    {
        m_runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        m_file = new ServiceCallFile(Path.Combine(analyticsDirectory, FILE_NAME));
    }

    public string FilePath => m_file.Path;
    public bool IsInitialized => m_initialized;

    public void SetAutoLogAppEventsEnabled(bool enabled)
    {
        m_autoLogAppEvents = enabled;
        m_file.Write("setAutoLogAppEventsEnabled", w => w.WriteBoolean("enabled", enabled));
    }

    public void SetAdvertiserIDCollectionEnabled(bool enabled)
    {
        m_advertiserIdCollection = enabled;
        m_file.Write("setAdvertiserIDCollectionEnabled", w => w.WriteBoolean("enabled", enabled));
    }

    /// <summary>A second initialisation is recorded and otherwise ignored, as the real client ignores it.</summary>
    public void Init(string appId, string? clientToken, bool cookie, bool logging, bool status, bool xfbml,
        bool frictionlessRequests, string? authResponse, string javascriptSDKLocale,
        Action<bool>? onHideUnity, Action? onInitComplete)
    {
        m_file.Write("init", w =>
        {
            w.WriteString("appId", appId);
            // A client token is a credential: only whether one was given is kept.
            w.WriteBoolean("clientToken", !string.IsNullOrEmpty(clientToken));
            w.WriteBoolean("cookie", cookie);
            w.WriteBoolean("logging", logging);
            w.WriteBoolean("status", status);
            w.WriteBoolean("xfbml", xfbml);
            w.WriteBoolean("frictionlessRequests", frictionlessRequests);
            w.WriteBoolean("authResponse", authResponse != null);
            w.WriteString("locale", javascriptSDKLocale);
        });
        if (m_initialized) return;
        m_initialized = true;
        if (m_autoLogAppEvents) AppEvent(ACTIVATE_APP);
        m_runtime.PauseChanged += OnPauseChanged;
        // The real client answers once it is ready, never inside the call.
        if (onInitComplete != null) m_runtime.Post(onInitComplete);
    }

    void OnPauseChanged(bool paused)
    {
        if (m_autoLogAppEvents) AppEvent(paused ? DEACTIVATE_APP : ACTIVATE_APP);
    }

    void AppEvent(string name) =>
        m_file.Write("appEvent", w =>
        {
            w.WriteString("name", name);
            w.WriteBoolean("advertiserIdCollection", m_advertiserIdCollection);
        });
}
