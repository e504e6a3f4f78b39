namespace Ovlan.UserConsent;

/// <summary>The user properties the consent module adds to every event.</summary>
public static class UserData_UserConsent
{
    public const string ADS_PERSONALIZED = "ads_personalized";
    public const string USER_CONSENT_MODULE_VERSION = "user_consent_module_version";
}
