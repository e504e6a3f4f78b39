namespace Ovlan.UserConsent;

/// <summary>The two native entry points of the Apple build's tracking authorisation.</summary>
public interface ITrackingAuthorizationNative
{
    /// <summary>The current status as the platform's 32-bit value (see <see cref="TrackingAuthorizationStatus"/>).</summary>
    int GetTrackingAuthorizationStatusExtern();

    /// <summary>Shows the platform's prompt; <paramref name="reply"/> is called, on any thread, once the player has answered.</summary>
    void RequestTrackingAuthorizationExtern(Action reply);
}
