namespace Ovlan.Analytics;

/// <summary>The one service a tracked event goes to.</summary>
public enum ETrackingEndpoint
{
    AMPLITUDE = 0,
    APPSFLYER = 1,
    FIREBASE = 2,
}
