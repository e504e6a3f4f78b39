/*
 * Passes start-up settings to the Facebook client. Module start-up calls SetCollectAdvertiserID
 * first, once the advertising identifier has been read, and Initialize afterwards.
 */
namespace Ovlan.Analytics;

/// <summary>Initialises Facebook, which then logs application events by itself; the module sends it none.</summary>
public sealed class FacebookAdapter
{
    readonly IFacebookClient m_client;

    public FacebookAdapter(IFacebookClient client)
    {
        m_client = client;
    }

    /// <summary>
    /// Reaches the client even when the settings disable Facebook, because enableFacebook is tested
    /// only in Initialize.
    /// </summary>
    public void SetCollectAdvertiserID(bool enabled) => m_client.SetAdvertiserIDCollectionEnabled(enabled);

    public void Initialize(AnalyticsModuleSettings settings)
    {
        if (!settings.enableFacebook)
        {
            AnalyticsDebug.Log("Skipping Facebook Initialization");
            return;
        }
        AnalyticsDebug.Log("Initialize Facebook");
        // Set before Init, so automatic logging is already switched on when the client starts.
        m_client.SetAutoLogAppEventsEnabled(true);
        m_client.Init(settings.facebookAppId, clientToken: null, cookie: true, logging: true, status: true, xfbml: false,
            frictionlessRequests: true, authResponse: null, javascriptSDKLocale: "en_US", onHideUnity: null, onInitComplete: null);
    }
}
