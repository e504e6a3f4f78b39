namespace Ovlan.Analytics;

/// <summary>
/// Where start-up reads the device's advertising identifier and whether tracking is allowed. Until the
/// consent module's source is wired in, the identifier is the all-zero one and tracking is allowed, as on a
/// device that cannot provide an identifier.
/// </summary>
internal static class AdvertisingIdentifierAccess
{
    public const string INVALID = "00000000-0000-0000-0000-000000000000";

    internal static Func<Task<string>> s_get = () => Task.FromResult(INVALID);
    internal static Func<bool> s_isTrackingAllowed = () => true;

    public static Task<string> GetAsync() => s_get();

    public static bool isTrackingAllowed => s_isTrackingAllowed();
}
