/*
 * Plugs the consent module into a headless analytics start-up and checks what leaves it: the
 * consent values on events, the order of answer and click, and the cached identifier. Each test
 * body runs inside WithConsentSource, which points two static delegates of
 * AdvertisingIdentifierAccess at UserConsentModule and puts the old ones back afterwards. The
 * ModuleFixture is created inside that body, so it is also disposed before the delegates are
 * restored.
 */
using Ovlan.UserConsent;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Ovlan.Analytics.Tests.UserConsent;

/// <summary>The consent module plugged into a running analytics module.</summary>
public class ConsentInAnalyticsTests
{
    const string SETTINGS = """{"amplitudeApiKey":"k","facebookAppId":"f","trackers":["AnalyticsModuleTracker","UserConsentTracker"]}""";
    const string ID = "38400000-8cf0-11bd-b23e-10b96e40000d";

    sealed class LatePlatform : IAdvertisingIdentifierProvider
    {
        public AdvertisingIdentifierCallback? Pending;
        public bool Request(AdvertisingIdentifierCallback callback)
        {
            // Returning without calling back keeps the request open until the test invokes Pending
            // itself.
            Pending = callback;
            return true;
        }
    }

    static void WithConsentSource(Action body)
    {
        // The delegates are static, so they are saved here and restored in the finally block. A
        // failed assertion would otherwise leave the consent source in place for later tests.
        var get = AdvertisingIdentifierAccess.s_get;
        var allowed = AdvertisingIdentifierAccess.s_isTrackingAllowed;
        AdvertisingIdentifierAccess.s_get = () => UserConsentModule.advertisingIdentifier.GetAsync();
        AdvertisingIdentifierAccess.s_isTrackingAllowed = () => UserConsentModule.advertisingIdentifier.isTrackingAllowed;
        try { body(); }
        finally
        {
            AdvertisingIdentifierAccess.s_get = get;
            AdvertisingIdentifierAccess.s_isTrackingAllowed = allowed;
        }
    }

    [Fact]
    public void Every_event_carries_the_personalised_ads_answer_and_the_module_version() => WithConsentSource(() =>
    {
        using var f = new ModuleFixture(SETTINGS);
        f.Start();
        f.Attribute();
        f.Frames(5);
        Assert.NotEmpty(f.Amplitude.Events);
        // Events that waited in the pending queue carry their values as text.
        Assert.All(f.Amplitude.Events, e =>
        {
            Assert.Contains(e.UserProperties["ads_personalized"], new object[] { true, "True" });
            Assert.Equal("1.3.0", e.UserProperties["user_consent_module_version"]);
        });
        // No popup is answered in this test, so the stored record holds only its key, and the true
        // checked above is the answer that applies before any choice.
        Assert.Equal("""{"playerPrefsKey":"UserConsent_Analytics_UserData"}""", f.Stored("UserConsent_Analytics_UserData"));
    });

    [Fact]
    public void A_click_that_denies_personalised_ads_is_sent_with_the_new_answer() => WithConsentSource(() =>
    {
        using var f = new ModuleFixture(SETTINGS);
        f.Start();
        f.Attribute();
        f.Frames(5);
        // The task is kept, not awaited, because the popup has to be open when the deny button is
        // pressed.
        var showing = ConsentFixture.OnMainThread(f.Runtime, UserConsentModule.personalizedAds.ShowPopupAsync);
        f.Runtime.FindObjectOfType<PersonalizedAdsPopup>()!.DenyButton!.Press();
        f.Frames(5);
        Assert.True(showing.IsCompletedSuccessfully);
        var shown = f.Amplitude.Events.Single(e => e.Name == "POPUP_SCREEN_SHOWN");
        var clicked = f.Amplitude.Events.Single(e => e.Name == "POPUP_SCREEN_CLICKED");
        // The shown event was tracked before the press and keeps true. The clicked event has
        // false, so the answer must be stored before the click is tracked.
        Assert.Equal(true, shown.UserProperties["ads_personalized"]);
        Assert.Equal(false, clicked.UserProperties["ads_personalized"]);
        Assert.Equal("deny", clicked.Properties["button"]);
    });

    [Fact]
    public void Start_up_waits_for_the_platforms_identifier_through_the_consent_module_and_caches_it() => WithConsentSource(() =>
    {
        using var f = new ModuleFixture(SETTINGS);
        var platform = new LatePlatform();
        f.Runtime.SetService<IAdvertisingIdentifierProvider>(platform);
        var startup = AnalyticsModule.Initialize(null);
        // The platform has not replied yet, so running frames alone must not finish the start-up.
        f.Frames(2);
        Assert.False(AnalyticsModule.isInitialized);
        platform.Pending!(ID, true, "");
        f.Frames(2);
        // Polls for up to 5000 ms without running frames, so a start-up that hangs fails the
        // assertion and does not block the run.
        Assert.True(SpinWait.SpinUntil(() => startup.IsCompleted, 5000));
        Assert.True(AnalyticsModule.isInitialized);
        Assert.Equal(ID, f.Record.idfa_gaid);
        Assert.Equal(ID, f.Stored("CACHED ADVERTISING IDENTIFIER"));
        Assert.Contains("AdvertiserId True", f.Facebook.Calls);
    });
}
