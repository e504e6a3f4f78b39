/*
 * Forwards AppsFlyer's conversion report to the module given to Initialize; the other callbacks
 * only write to the log.
 */
using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>Receives AppsFlyer's attribution reports and hands the conversion data to the module.</summary>
public sealed class AppsflyerCallbacks : ViewComponent, IAppsFlyerConversionData
{
    AnalyticsModule? m_analytics;

    public void Initialize(AnalyticsModule analytics) => m_analytics = analytics;

    /// <summary>
    /// The module ignores further reports once it holds conversion data.
    /// </summary>
    public void onConversionDataSuccess(string conversionData) => m_analytics?.UpdateAppsFlyerConversionData(conversionData);

    /// <summary>
    /// Leaves the conversion state alone, so pending events go on waiting for a later report or the
    /// module's 60-second timeout.
    /// </summary>
    public void onConversionDataFail(string error) =>
        AnalyticsDebug.LogError("AppsflyerCallbacks: onConversionDataFail = " + error);

    public void onAppOpenAttribution(string attributionData) =>
        AnalyticsDebug.Log("AppsflyerCallbacks: onAppOpenAttribution = " + attributionData);

    public void onAppOpenAttributionFailure(string error) =>
        AnalyticsDebug.LogError("AppsflyerCallbacks: onAppOpenAttributionFailure = " + error);
}
