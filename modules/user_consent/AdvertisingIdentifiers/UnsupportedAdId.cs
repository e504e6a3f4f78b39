namespace Ovlan.UserConsent;

/// <summary>A platform without an advertising identifier: nothing is asked, the answer is always the all-zero one.</summary>
public sealed class UnsupportedAdId : AAdvertisingIdentifier
{
    public override bool isTrackingAllowed => false;

    public override Task RequestTrackingAuthorizationAsync() => Task.CompletedTask;

    protected override Task<string> GetInternal() => Task.FromResult(INVALID);
}
