namespace Ovlan.UserConsent;

/// <summary>The platform's app-tracking authorisation, with the platform's values.</summary>
public enum TrackingAuthorizationStatus
{
    NOT_DETERMINED = 0,
    RESTRICTED = 1,
    DENIED = 2,
    AUTHORIZED = 3,
}
