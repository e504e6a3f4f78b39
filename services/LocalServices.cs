/*
 * Builds the four clients over one folder and one load of the settings, so those that take
 * settings share a single instance; the Facebook client takes none. Nothing is created when the
 * runtime is null.
 */
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Spherefront.Services;

/// <summary>The four local service clients, writing into the "analytics" folder of the data folder.</summary>
public static class LocalServices
{
    public const string FOLDER = "analytics";

    public static AnalyticsServices Create(EngineRuntime runtime, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var folder = Path.Combine(dataDirectory, FOLDER);
        // Load falls back to the defaults when the asset is absent or malformed, so bad settings
        // don't stop creation.
        var settings = LocalServicesSettings.Load();
        return new AnalyticsServices(
            new LocalAmplitudeClient(runtime, folder, settings),
            new LocalAppsFlyerClient(runtime, folder, settings),
            new LocalFirebaseClient(folder, settings),
            new LocalFacebookClient(runtime, folder));
    }
}
