namespace Ovlan.Analytics;

/// <summary>The four outside services' clients the application hands to the module before starting it.</summary>
public sealed record AnalyticsServices(
    IAmplitudeClient Amplitude,
    IAppsFlyerClient AppsFlyer,
    IFirebaseClient Firebase,
    IFacebookClient Facebook);
