using Ovlan.Analytics;

namespace Ovlan.UserConsent;

/// <summary>Reports consent popups being shown and answered, through the analytics module's event path.</summary>
public sealed class UserConsentTracker : AModuleAnalyticsTracker<UserConsentUserData>
{
    public const string MODULE_NAME = "UserConsent_Analytics_UserData";
    const int SCREEN_STAGE = 0;

    public override string moduleName => MODULE_NAME;

    public override int executionOrder => 0;

    public void OnPopupShown(string name)
    {
        eventData.Clear();
        eventData.Add(AnalyticsEvents_UserConsent.NAME, name);
        eventData.Add(AnalyticsEvents_UserConsent.SCREEN_STAGE, SCREEN_STAGE);
        TrackEvent(AnalyticsEvents_UserConsent.POPUP_SCREEN_SHOWN, eventData, ETrackingEndpoint.AMPLITUDE);
    }

    /// <summary><paramref name="button"/> is the answer's name in lower case: deny, accept or cancel.</summary>
    public void OnPopupButtonPressed(string name, string button)
    {
        eventData.Clear();
        eventData.Add(AnalyticsEvents_UserConsent.NAME, name);
        eventData.Add(AnalyticsEvents_UserConsent.SCREEN_STAGE, SCREEN_STAGE);
        eventData.Add(AnalyticsEvents_UserConsent.BUTTON, button);
        TrackEvent(AnalyticsEvents_UserConsent.POPUP_SCREEN_CLICKED, eventData, ETrackingEndpoint.AMPLITUDE);
    }
}
