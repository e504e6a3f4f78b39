using System.Globalization;

namespace Ovlan.UserConsent;

/// <summary>
/// Apple's identifier for advertisers, behind the App Tracking Transparency authorisation. The device's facts
/// come from <see cref="IosDevice"/>, the authorisation from the native entry points of <see cref="Native"/>.
/// </summary>
public sealed class IDFA : AAdvertisingIdentifier
{
    /// <summary>A library that does not exist in this build, so the entry points are never reached here.</summary>
    public const string DLL_NAME = "Some nonexisting dll name. This is so that this code compiles on Android as well";

    // The prompt exists from 14.5 on; earlier 14.x systems still answer the status, which decides tracking.
    const int ASK_FROM_MAJOR = 14;
    const int ASK_FROM_MINOR = 5;

    static (int major, int minor)? m_systemVersion;
    static TaskCompletionSource? m_trackingAuthorizationRequest;
    static ITrackingAuthorizationNative? s_native;

    /// <summary>The native entry points; replaced by the Apple build (and by tests with a scripted device).</summary>
    public static ITrackingAuthorizationNative Native
    {
        get => s_native ??= new MissingTrackingAuthorizationNative();
        set => s_native = value ?? throw new ArgumentNullException(nameof(value));
    }

    static (int major, int minor) SystemVersion => m_systemVersion ??= ParseVersion(IosDevice.systemVersion);

    static TrackingAuthorizationStatus Status => (TrackingAuthorizationStatus)Native.GetTrackingAuthorizationStatusExtern();

    public override bool isTrackingAllowed =>
        SystemVersion.major > 13 ? Status == TrackingAuthorizationStatus.AUTHORIZED : IosDevice.advertisingTrackingEnabled;

    public override async Task RequestTrackingAuthorizationAsync()
    {
        if (IsValid(IosDevice.advertisingIdentifier)) return;
        // A request already pending is shared rather than replaced, so its first caller is not left waiting for ever.
        if (m_trackingAuthorizationRequest is { task.IsCompleted: false } pending)
        {
            await pending.task;
            return;
        }
        if (!RequiresAuthorizationRequest(SystemVersion) || Status != TrackingAuthorizationStatus.NOT_DETERMINED) return;
        var request = new TaskCompletionSource();
        m_trackingAuthorizationRequest = request;
        try
        {
            Native.RequestTrackingAuthorizationExtern(OnTrackingAuthorizationReply);
        }
        catch (Exception ex)
        {
            // No prompt will answer: fail this request and anyone sharing it, so the next one asks afresh.
            request.TrySetException(ex);
        }
        await request.task;
    }

    /// <summary>The platform's reply, from any thread: it only completes the pending signal.</summary>
    public static void OnTrackingAuthorizationReply() => m_trackingAuthorizationRequest?.TrySetCompleted();

    protected override Task<string> GetInternal() => Task.FromResult(IosDevice.advertisingIdentifier!);

    /// <summary>From 14.5 on, whatever the major version (14.0 to 14.4 have no prompt; 15.0 has one).</summary>
    internal static bool RequiresAuthorizationRequest((int major, int minor) version) =>
        version.major > ASK_FROM_MAJOR || (version.major == ASK_FROM_MAJOR && version.minor >= ASK_FROM_MINOR);

    /// <summary>"17.4.1" gives (17, 4); a missing or unreadable part counts as 0.</summary>
    internal static (int major, int minor) ParseVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return (0, 0);
        var parts = text.Trim().Split('.');
        return (Part(parts, 0), Part(parts, 1));
    }

    static int Part(string[] parts, int index) =>
        index < parts.Length && int.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>Forgets the parsed version, the pending request and a replaced native layer (tests).</summary>
    internal static void ResetForTests()
    {
        m_systemVersion = null;
        m_trackingAuthorizationRequest = null;
        s_native = null;
    }
}
