/*
 * Names the two events UserConsentTracker sends and their payload keys; only the clicked event
 * carries the button key.
 */
namespace Ovlan.UserConsent;

/// <summary>The consent module's analytics events.</summary>
public static class AnalyticsEvents_UserConsent
{
    public const string POPUP_SCREEN_SHOWN = "POPUP_SCREEN_SHOWN";
    public const string POPUP_SCREEN_CLICKED = "POPUP_SCREEN_CLICKED";

    public const string NAME = "name";
    public const string SCREEN_STAGE = "screen_stage";
    public const string BUTTON = "button";
}
