namespace Ovlan.UserConsent;

/// <summary>Three facts of an Apple device, read through a provider that tests and the Apple build replace.</summary>
public static class IosDevice
{
    public interface IProvider
    {
        string? systemVersion { get; }
        bool advertisingTrackingEnabled { get; }
        string? advertisingIdentifier { get; }
    }

    /// <summary>What this build knows of an Apple device: nothing. No version, tracking disabled, no identifier.</summary>
    public sealed class DefaultProvider : IProvider
    {
        public string? systemVersion => null;
        public bool advertisingTrackingEnabled => false;
        public string? advertisingIdentifier => null;
    }

    static IProvider? s_provider;

    /// <summary>Made at first use as the <see cref="DefaultProvider"/>; set to another to stand for a device.</summary>
    public static IProvider Provider
    {
        get => s_provider ??= new DefaultProvider();
        set => s_provider = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the default provider at the next use (tests).</summary>
    internal static void ResetForTests() => s_provider = null;

    public static string? systemVersion => Provider.systemVersion;
    public static bool advertisingTrackingEnabled => Provider.advertisingTrackingEnabled;
    public static string? advertisingIdentifier => Provider.advertisingIdentifier;
}
