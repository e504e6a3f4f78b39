namespace Ovlan.UserConsent;

/// <summary>The consent module's record: it stores only its key and adds the personalised-ads answer to every event.</summary>
[Serializable]
public sealed class UserConsentUserData : AModuleAnalyticsUserData
{
    public override void Populate(ref Dictionary<string, object?> data)
    {
        data.Add(UserData_UserConsent.ADS_PERSONALIZED, UserConsentModule.personalizedAds.consent);
        data.Add(UserData_UserConsent.USER_CONSENT_MODULE_VERSION, UserConsentModule.VERSION);
    }
}
