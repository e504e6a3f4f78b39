/*
 * Checks the two consent areas, legal terms and personalized ads, from the stored answer to the
 * popup that changes it. Showing an area creates a canvas with a popup made from a template,
 * tracks and announces it, then waits; a button or Escape closes the popup, the answer is stored,
 * the click is tracked and the canvas goes away. ConsentFixture records events and open or close
 * notices in one list, Happenings, so that their order can be compared. Later tests cover the
 * settings asset, popups that cannot be built, the fade-in and the layout within the safe area.
 * Preferences must be prepared before an area's consent is first read, because the value is cached
 * from then on.
 */
using Ovlan.UserConsent;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Ovlan.Analytics.Tests.UserConsent;

public class ConsentAreaTests
{
    /// <summary>
    /// These keys are written out here so that a changed key in the module fails a test; answers
    /// stored under the old key would no longer be found.
    /// </summary>
    const string LEGAL_KEY = "TOS_AND_PP_1_ACCEPTED";
    const string ADS_KEY = "ALLOW_PERSONALIZED_ADS_1";

    [Fact]
    public void A_fresh_installation_answers_the_defaults_and_stores_nothing()
    {
        using var f = new ConsentFixture();
        Assert.False(UserConsentModule.legalTerms.consent);
        Assert.True(UserConsentModule.personalizedAds.consent);
        // Reading consent must not write the default, so an unanswered area stays distinguishable
        // from an answered one.
        Assert.False(f.Runtime.Preferences.HasKey(LEGAL_KEY));
        Assert.False(f.Runtime.Preferences.HasKey(ADS_KEY));
    }

    /// <summary>
    /// The default applies when the key is absent, not when its value is odd: a stored 2 reads as
    /// false even for personalized ads, whose default is true.
    /// </summary>
    [Theory]
    [InlineData(ADS_KEY, 1, true)]
    [InlineData(ADS_KEY, 0, false)]
    [InlineData(ADS_KEY, 2, false)]
    [InlineData(LEGAL_KEY, 1, true)]
    [InlineData(LEGAL_KEY, -1, false)]
    public void Only_a_stored_1_reads_as_consent(string key, int stored, bool expected)
    {
        using var f = new ConsentFixture();
        f.Runtime.Preferences.SetInt(key, stored);
        AConsentArea area = key == ADS_KEY ? UserConsentModule.personalizedAds : UserConsentModule.legalTerms;
        Assert.Equal(expected, area.consent);
    }

    [Fact]
    public void The_answer_is_read_once_and_then_cached()
    {
        using var f = new ConsentFixture();
        Assert.True(UserConsentModule.personalizedAds.consent);
        // Writes past the area, straight into preferences; the value cached by the first read
        // stays in force.
        f.Runtime.Preferences.SetInt(ADS_KEY, 0);
        Assert.True(UserConsentModule.personalizedAds.consent);
    }

    [Fact]
    public void ResetConsent_stores_each_areas_default()
    {
        using var f = new ConsentFixture();
        f.Runtime.Preferences.SetInt(LEGAL_KEY, 1);
        f.Runtime.Preferences.SetInt(ADS_KEY, 0);
        UserConsentModule.legalTerms.ResetConsent();
        UserConsentModule.personalizedAds.ResetConsent();
        // The fallback -1 is neither answer, so a missing key cannot pass for a stored 0 or 1.
        Assert.Equal(0, f.Runtime.Preferences.GetInt(LEGAL_KEY, -1));
        Assert.Equal(1, f.Runtime.Preferences.GetInt(ADS_KEY, -1));
        Assert.False(UserConsentModule.legalTerms.consent);
        Assert.True(UserConsentModule.personalizedAds.consent);
    }

    [Fact]
    public void The_areas_carry_their_names_keys_and_defaults()
    {
        using var f = new ConsentFixture();
        var legal = UserConsentModule.legalTerms;
        var ads = UserConsentModule.personalizedAds;
        // The analytics name is what popup events carry as "name"; the log name appears in log
        // lines and in the open and close notices.
        Assert.Equal(("consent", "Legal Terms", LEGAL_KEY, false), (legal.analyticsName, legal.logName, legal.playerPrefsKey, legal.defaultConsent));
        Assert.Equal(("personalized_ads", "Personalized Ads", ADS_KEY, true), (ads.analyticsName, ads.logName, ads.playerPrefsKey, ads.defaultConsent));
        Assert.Equal("1.3.0", UserConsentModule.VERSION);
    }

    [Fact]
    public void A_showing_logs_tracks_and_notifies_in_order_and_stores_the_answer_before_the_click_is_tracked()
    {
        using var f = new ConsentFixture();
        var ads = UserConsentModule.personalizedAds;
        // Watching has to begin before Show, because the open notice is given during that call.
        f.Watch(ads);
        var showing = f.Show(ads);
        // Both entries are there before a frame has run: the shown event is tracked first, then
        // the area announces that it is open.
        Assert.Equal(["event POPUP_SCREEN_SHOWN", "open Personalized Ads"], f.Happenings);
        var canvas = f.Canvas;
        Assert.NotNull(canvas);
        var popup = f.Popup<PersonalizedAdsPopup>();
        Assert.Same(canvas!.Transform, popup.Transform.Parent);

        f.Frames(1);
        popup.DenyButton!.Press();
        f.Frames(2);

        Assert.True(showing.IsCompletedSuccessfully);
        Assert.Equal(["event POPUP_SCREEN_SHOWN", "open Personalized Ads", "event POPUP_SCREEN_CLICKED", "close Personalized Ads"], f.Happenings);
        Assert.Equal(["Personalized Ads shown", "Personalized Ads button pressed: DENY"], f.ConsentLog());
        var shown = f.Events[0];
        Assert.Equal(ETrackingEndpoint.AMPLITUDE, shown.EndPoint);
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "personalized_ads", ["screen_stage"] = 0 }, shown.Data);
        var clicked = f.Events[1];
        Assert.Equal(ETrackingEndpoint.AMPLITUDE, clicked.EndPoint);
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "personalized_ads", ["screen_stage"] = 0, ["button"] = "deny" }, clicked.Data);
        // AdsAnswer holds the consent as it stood when the event was tracked. False here, against
        // a default of true, proves that the denial was in force before the click was reported.
        Assert.False(clicked.AdsAnswer);
        Assert.False(ads.consent);
        Assert.Equal(0, f.Runtime.Preferences.GetInt(ADS_KEY, -1));
        Assert.Null(f.Canvas);
    }

    /// <summary>
    /// Unlike accepted legal terms, a stored answer does not keep this popup away, whether it is 0
    /// or 1. CANCEL is tracked as a click but leaves the stored value alone, hence one row for each
    /// earlier value.
    /// </summary>
    [Theory]
    [InlineData(EConsent.ACCEPT, 0, "accept", 1)]
    [InlineData(EConsent.DENY, 1, "deny", 0)]
    [InlineData(EConsent.CANCEL, 0, "cancel", 0)]
    [InlineData(EConsent.CANCEL, 1, "cancel", 1)]
    public void The_personalised_ads_popup_always_shows_and_only_a_real_answer_changes_what_is_stored(
        EConsent answer, int storedBefore, string button, int storedAfter)
    {
        using var f = new ConsentFixture();
        f.Runtime.Preferences.SetInt(ADS_KEY, storedBefore);
        var showing = f.Show(UserConsentModule.personalizedAds);
        var popup = f.Popup<PersonalizedAdsPopup>();
        // The close button stands for CANCEL, which falls to the default arm.
        var control = answer switch { EConsent.ACCEPT => popup.AcceptButton, EConsent.DENY => popup.DenyButton, _ => popup.CloseButton };
        control!.Press();
        f.Frames(2);
        Assert.True(showing.IsCompletedSuccessfully);
        Assert.Equal(button, f.Events.Single(e => e.Name == "POPUP_SCREEN_CLICKED").Data!["button"]);
        Assert.Equal(storedAfter, f.Runtime.Preferences.GetInt(ADS_KEY, -1));
        Assert.Equal(storedAfter == 1, UserConsentModule.personalizedAds.consent);
    }

    [Fact]
    public void Accepting_the_legal_terms_stores_it_and_a_later_showing_shows_and_tracks_nothing()
    {
        using var f = new ConsentFixture();
        var legal = UserConsentModule.legalTerms;
        f.Watch(legal);
        var first = f.Show(legal);
        f.Popup<LegalTermsPopup>().AcceptButton!.Press();
        f.Frames(2);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(legal.consent);
        Assert.Equal(1, f.Runtime.Preferences.GetInt(LEGAL_KEY, -1));
        Assert.Equal("accept", f.Events[^1].Data!["button"]);

        // The second showing must add nothing to this count: no event, no open notice and no close
        // notice. Its task is complete as soon as Show returns, since no popup has to be answered.
        int seen = f.Happenings.Count;
        var second = f.Show(legal);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(seen, f.Happenings.Count);
        Assert.Null(f.Canvas);
    }

    [Fact]
    public void A_second_Close_is_refused_with_a_clear_error_and_the_first_answer_stands()
    {
        using var f = new ConsentFixture();
        var showing = f.Show(UserConsentModule.personalizedAds);
        var popup = f.Popup<PersonalizedAdsPopup>();
        // Calls Close directly, without the buttons. The second call throws and names the first
        // answer, and neither the stored value nor the number of click events changes.
        popup.Close(EConsent.DENY);
        var error = Assert.Throws<InvalidOperationException>(() => popup.Close(EConsent.ACCEPT));
        Assert.Contains("already closed with DENY", error.Message);
        f.Frames(2);
        Assert.True(showing.IsCompletedSuccessfully);
        Assert.False(UserConsentModule.personalizedAds.consent);
        Assert.Single(f.Events, e => e.Name == "POPUP_SCREEN_CLICKED");
    }

    [Fact]
    public void Two_taps_in_one_frame_answer_once()
    {
        using var f = new ConsentFixture();
        var showing = f.Show(UserConsentModule.personalizedAds);
        var popup = f.Popup<PersonalizedAdsPopup>();
        // No frame runs between the two presses, so the popup is still there for the second. That
        // press is dropped silently, whereas a second direct call of Close throws.
        popup.AcceptButton!.Press();
        popup.DenyButton!.Press();
        f.Frames(2);
        Assert.True(showing.IsCompletedSuccessfully);
        Assert.True(UserConsentModule.personalizedAds.consent);
        Assert.Single(f.Events, e => e.Name == "POPUP_SCREEN_CLICKED");
        // LogLevel is ordered by severity, so this covers errors and anything above them.
        Assert.DoesNotContain(f.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void Each_showing_gets_a_fresh_popup_from_the_template()
    {
        using var f = new ConsentFixture();
        // A closed popup refuses another answer, so reusing the instance would make the second
        // round fail.
        for (int i = 0; i < 2; i++)
        {
            var showing = f.Show(UserConsentModule.personalizedAds);
            f.Frames(1);
            f.Popup<PersonalizedAdsPopup>().CloseButton!.Press();
            f.Frames(2);
            Assert.True(showing.IsCompletedSuccessfully, "showing " + i);
        }
        Assert.Equal(2, f.Events.Count(e => e.Name == "POPUP_SCREEN_CLICKED"));
    }

    [Fact]
    public void Escape_closes_the_personalised_ads_popup_as_cancel()
    {
        using var f = new ConsentFixture();
        var showing = f.Show(UserConsentModule.personalizedAds);
        // Gives the popup a frame to start before the key is pressed.
        f.Frames(1);
        f.Backend.PressKey(Spherefront.Engine.Platform.Key.Escape);
        f.Frames(3);
        Assert.True(showing.IsCompletedSuccessfully);
        Assert.Equal("cancel", f.Events[^1].Data!["button"]);
    }

    [Fact]
    public void Without_a_settings_asset_the_error_names_its_path_and_the_built_in_popups_still_show()
    {
        // A null text stands for no settings asset at all, as opposed to one that cannot be read.
        using var f = new ConsentFixture(settingsJson: null);
        var showing = f.Show(UserConsentModule.personalizedAds);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.Contains("User Consent/Settings"));
        f.Popup<PersonalizedAdsPopup>().AcceptButton!.Press();
        f.Frames(2);
        Assert.True(showing.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The rows cover a wrong type for a template, an unknown member, a wrong type for a flag, JSON
    /// that is not an object, and text that breaks off. In each case an error is logged and both
    /// templates stay the built-in ones.
    /// </summary>
    [Theory]
    [InlineData("""{"m_canvas": 3}""", "must be a template name")]
    [InlineData("""{"m_canvas": "UserConsentCanvas", "m_popups": []}""", "unknown member \"m_popups\"")]
    [InlineData("""{"forceLegalTermsPopup": "yes"}""", "must be true or false")]
    [InlineData("""[1, 2]""", "not a JSON object")]
    [InlineData("""{"m_canvas": """, "malformed")]
    public void A_malformed_settings_asset_is_reported_and_the_built_in_choices_stay(string json, string message)
    {
        using var f = new ConsentFixture(json);
        UserConsentModule.Initialize();
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.Contains(message));
        // Assert.Same compares references: the settings must hold the very template that the
        // registry returns, not an equal copy.
        Assert.Same(UserConsentTemplates.Get(UserConsentTemplates.CANVAS), UserConsentModule.settings.canvas);
        Assert.Same(UserConsentTemplates.Get(UserConsentTemplates.PERSONALIZED_ADS_POPUP), UserConsentModule.settings.personalizedAdsPopup);
    }

    [Fact]
    public void The_former_name_of_the_debug_flag_is_read()
    {
        // Uses the older member name with its m_ prefix; the value must arrive in the same
        // property that forceLegalTermsPopup sets.
        using var f = new ConsentFixture("""{"m_forceLegalTermsPopup": true}""");
        Assert.True(UserConsentModule.settings.forceLegalTermsPopup);
    }

    [Fact]
    public void A_popup_template_that_names_nothing_fails_the_showing_with_its_name_and_shows_nothing()
    {
        using var f = new ConsentFixture("""{"m_personalizedAdsPopup": "AdsPopupV2"}""");
        // The unknown name is reported here, while settings are read, but the exception comes
        // later, when the area is shown.
        UserConsentModule.Initialize();
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.Contains("\"AdsPopupV2\""));
        var showing = f.Show(UserConsentModule.personalizedAds);
        // Wait wraps the failure in an AggregateException, so the real one is its InnerException.
        // The five seconds keep a showing that does not end from blocking the run: Wait then
        // returns false and Assert.Throws fails.
        var error = Assert.Throws<AggregateException>(() => showing.Wait(TimeSpan.FromSeconds(5))).InnerException;
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("Personalized Ads", error!.Message);
        Assert.Empty(f.Events);
        Assert.Null(f.Canvas);
        // The other area is untouched.
        var legal = f.Show(UserConsentModule.legalTerms);
        f.Popup<LegalTermsPopup>().AcceptButton!.Press();
        f.Frames(2);
        Assert.True(legal.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_popup_shown_after_this_frames_starts_is_drawn_invisible_until_its_fade_in_begins()
    {
        using var f = new ConsentFixture();
        // Shown from a routine or late in a frame, the popup's own start comes only in the next frame: the frame
        // drawn in between must not show it at full strength and then jump back to the start of the fade.
        _ = f.Show(UserConsentModule.personalizedAds);
        // Without a CanvasGroup the canvas would be drawn at full strength, so a missing one
        // counts as 1 and fails the check.
        Assert.Equal(0f, f.Canvas!.GetComponent<CanvasGroup>()?.Alpha ?? 1f);
        // Sixty frames are enough for the fade to end at full strength.
        f.Frames(60);
        Assert.Equal(1f, f.Canvas!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_popup_template_without_a_consent_popup_fails_the_showing_and_leaves_nothing_on_screen()
    {
        // The canvas template named as a popup: a real template, but nothing on it can answer.
        using var f = new ConsentFixture("""{"m_personalizedAdsPopup": "UserConsentCanvas"}""");
        var ads = UserConsentModule.personalizedAds;
        f.Watch(ads);
        var showing = f.Show(ads);
        var error = Assert.Throws<AggregateException>(() => showing.Wait(TimeSpan.FromSeconds(5))).InnerException;
        Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("no consent popup", error!.Message);
        f.Frames(1);
        // The canvas had to be built before the lack of a popup could be noticed, so the failure
        // path has to remove it again. Happenings being empty shows that nothing was tracked or
        // announced before that.
        Assert.Null(f.Canvas);
        Assert.Empty(f.Happenings);
    }

    /// <summary>
    /// The columns are width, height, then the left, right, bottom and top insets, and last whether
    /// the legal terms popup is shown. The 450 pixel height with 78 pixels of insets leaves 372 for
    /// the card.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 0, false)]
    [InlineData(540, 960, 0, 0, 34, 44, false)]
    [InlineData(960, 540, 0, 0, 34, 44, false)]
    [InlineData(960, 540, 44, 44, 21, 0, false)]
    [InlineData(960, 540, 0, 0, 34, 44, true)]
    [InlineData(800, 450, 0, 0, 34, 44, true)]
    public void The_popup_card_keeps_inside_the_safe_area_and_its_buttons_are_on_it(
        int width, int height, int left, int right, int bottom, int top, bool legalTerms)
    {
        // SafeAreaInsets takes left, right, bottom, top, the same order as the parameters of this
        // method.
        using var f = new ConsentFixture(options: new EngineOptions { SafeArea = new SafeAreaInsets(left, right, bottom, top) });
        f.Backend.Screen = new ScreenInfo(width, height, 160f);
        _ = f.Show(legalTerms ? UserConsentModule.legalTerms : UserConsentModule.personalizedAds);
        // Past the rise-in, so the card is where it stays.
        f.Frames(40);
        var popup = legalTerms ? (ConsentPopupBase)f.Popup<LegalTermsPopup>() : f.Popup<PersonalizedAdsPopup>();
        // Corner 0 is the lower left and corner 2 the upper right, with y growing upwards, so
        // these two describe the whole rectangle.
        var card = ((RectTransform)popup.Transform).GetWorldCorners();
        Assert.True(card[0].X >= left && card[0].Y >= bottom && card[2].X <= width - right && card[2].Y <= height - top,
            $"card {card[0]} - {card[2]} outside the safe area");
        // Centred in it, not merely squeezed in.
        Assert.Equal(left + (width - left - right) / 2f, (card[0].X + card[2].X) / 2, 1f);
        // With a height of 960, a bottom inset of 34 and a top inset of 44, the centre must be 34
        // + 882 / 2 = 475. A card centred on the full screen would lie at 480, outside the
        // tolerance of 1.
        Assert.Equal(bottom + (height - bottom - top) / 2f, (card[0].Y + card[2].Y) / 2, 1f);
        // The legal terms popup contributes its accept button alone, the ads popup three controls.
        Button?[] buttons = popup is PersonalizedAdsPopup ads ? [ads.AcceptButton, ads.DenyButton, ads.CloseButton] : [((LegalTermsPopup)popup).AcceptButton];
        foreach (var button in buttons)
        {
            var corners = ((RectTransform)button!.Transform).GetWorldCorners();
            Assert.True(corners[0].X >= card[0].X && corners[2].X <= card[2].X && corners[0].Y >= card[0].Y && corners[2].Y <= card[2].Y,
                $"{button.Name} {corners[0]} - {corners[2]} outside the card");
            // A button collapsed to no width would still pass as lying inside the card, so its
            // width is checked separately.
            Assert.True(corners[2].X - corners[0].X > 20, button.Name + " has no width");
        }
    }
}
