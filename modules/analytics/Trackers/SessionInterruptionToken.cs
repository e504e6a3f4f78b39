namespace Ovlan.Analytics;

/// <summary>
/// Set by a tracker while it sends the application to the background itself (an ad, a store page):
/// while any tracker's token is active, pause and resume leave the session alone.
/// </summary>
public sealed class SessionInterruptionToken
{
    public bool isActive;
}
