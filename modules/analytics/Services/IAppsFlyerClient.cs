namespace Ovlan.Analytics;

/// <summary>The AppsFlyer client as the module uses it: install attribution and events.</summary>
public interface IAppsFlyerClient
{
    void SetIsDebug(bool enabled);
    /// <summary>The receiver gets the conversion-data callbacks, on the main thread.</summary>
    void InitSDK(string devKey, string appId, IAppsFlyerConversionData receiver);
    /// <summary>Starts the client; calling it again makes it report the conversion data anew.</summary>
    void StartSDK();
    string GetAppsFlyerId();
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues);
}
