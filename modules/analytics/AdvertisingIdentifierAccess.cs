using Ovlan.UserConsent;

namespace Ovlan.Analytics;

/// <summary>
/// Where start-up reads the device's advertising identifier and whether tracking is allowed: the consent
/// module's source. Replaceable for tests.
/// </summary>
internal static class AdvertisingIdentifierAccess
{
    public const string INVALID = AAdvertisingIdentifier.INVALID;

    internal static Func<Task<string>> s_get = () => UserConsentModule.advertisingIdentifier.GetAsync();
    internal static Func<bool> s_isTrackingAllowed = () => UserConsentModule.advertisingIdentifier.isTrackingAllowed;

    public static Task<string> GetAsync() => s_get();

    public static bool isTrackingAllowed => s_isTrackingAllowed();
}
