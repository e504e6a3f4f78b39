using Spherefront.Engine;

namespace Ovlan.UserConsent;

/// <summary>
/// The device's advertising identifier, cached in stored preferences so that later starts need not wait for
/// the platform. The all-zero identifier stands for "none"; it is cached too, but never counts as cached.
/// </summary>
public abstract class AAdvertisingIdentifier
{
    public const string INVALID = "00000000-0000-0000-0000-000000000000";
    const string PLAYER_PREFS_KEY = "CACHED ADVERTISING IDENTIFIER";

    public abstract bool isTrackingAllowed { get; }

    public abstract Task RequestTrackingAuthorizationAsync();

    protected abstract Task<string> GetInternal();

    /// <summary>The cached identifier when it is a valid one (the platform is not asked), else the platform's answer, cached.</summary>
    public async Task<string> GetAsync()
    {
        string? cached = Preferences.HasKey(PLAYER_PREFS_KEY) ? Preferences.GetString(PLAYER_PREFS_KEY) : null;
        if (IsValid(cached)) return cached!;
        string identifier = await GetInternal();
        // A platform may answer null (an Apple device without an identifier); stored preferences hold text only.
        Preferences.SetString(PLAYER_PREFS_KEY, identifier ?? "");
        return identifier!;
    }

    protected static bool IsValid(string? identifier) =>
        !string.IsNullOrWhiteSpace(identifier) && !string.Equals(identifier, INVALID, StringComparison.Ordinal);
}
