using Spherefront.Engine.Platform;

namespace Spherefront.Engine;

/// <summary>The current runtime's <see cref="ApplicationInfo"/> and application events for game and module code.</summary>
public static class Application
{
    static EngineRuntime R => EngineRuntime.CurrentOrThrow;

    public static string ProductName => R.AppInfo.ProductName;
    public static string Version => R.AppInfo.Version;
    public static string DeviceUniqueIdentifier => R.AppInfo.DeviceUniqueIdentifier;
    /// <summary>The application is in the background (window minimised or not focused).</summary>
    public static bool IsPaused => R.IsPaused;

    /// <summary>
    /// Asks the platform for the device's advertising identifier; the answer reaches <paramref name="callback"/>
    /// on the main thread. False when the platform cannot provide one: the callback is then never called.
    /// </summary>
    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback) =>
        R.GetOrAddService<IAdvertisingIdentifierProvider>(
            r => new FixedAdvertisingIdentifierProvider(r.Options.AdvertisingIdentifier, r.MainThread)).Request(callback);
}
