using Ovlan.Analytics;

namespace Ovlan.UserConsent;

/// <summary>A module's user record: nothing to fill in, always valid; it only adds its pairs.</summary>
[Serializable]
public abstract class AModuleAnalyticsUserData : AUserData
{
    public override void InitializeUserData() { }

    public override bool IsValid() => true;
}
