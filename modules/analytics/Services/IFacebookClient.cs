namespace Ovlan.Analytics;

/// <summary>The Facebook client as the module uses it: it logs application events by itself once initialised.</summary>
public interface IFacebookClient
{
    void SetAutoLogAppEventsEnabled(bool enabled);
    void SetAdvertiserIDCollectionEnabled(bool enabled);
    void Init(string appId, string? clientToken, bool cookie, bool logging, bool status, bool xfbml,
        bool frictionlessRequests, string? authResponse, string javascriptSDKLocale,
        Action<bool>? onHideUnity, Action? onInitComplete);
}
