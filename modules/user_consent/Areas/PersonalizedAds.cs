namespace Ovlan.UserConsent;

/// <summary>Permission for personalised advertising; allowed until the player says otherwise, asked every time it is shown.</summary>
public sealed class PersonalizedAds : AConsentArea
{
    internal PersonalizedAds(UserConsentSettings settings) : base(settings, settings.personalizedAdsPopup) { }

    public override string analyticsName => "personalized_ads";
    public override string logName => "Personalized Ads";
    public override string playerPrefsKey => "ALLOW_PERSONALIZED_ADS_1";
    public override bool defaultConsent => true;
}
