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
}
