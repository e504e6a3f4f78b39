namespace Ovlan.Analytics;

/// <summary>What the AppsFlyer client reports about the install's attribution; called on the main thread.</summary>
public interface IAppsFlyerConversionData
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}
