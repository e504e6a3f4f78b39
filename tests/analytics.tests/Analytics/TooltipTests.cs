/*
 * Checks by reflection that settings fields carry a DescriptionAttribute with an exact text. The
 * Tooltips table feeds one theory, which finds each field by name on its type and compares the
 * attribute's description with the expected string, so a change to a tooltip has to be made in
 * both places.
 */
using System.ComponentModel;
using System.Reflection;
using Ovlan.Analytics;
using Ovlan.UserConsent;

namespace Ovlan.Analytics.Tests;

/// <summary>The settings' editor tooltips are attributes that tools read, word for word.</summary>
public sealed class TooltipTests
{
    public static TheoryData<Type, string, string> Tooltips => new()
    {
        { typeof(AnalyticsModuleSettings), nameof(AnalyticsModuleSettings.maxSessionPauseTime),
            "In seconds, the maximum time a game is allowed to be paused before a session is considered complete" },
        { typeof(AnalyticsModuleSettings), nameof(AnalyticsModuleSettings.appleAppId),
            "This is the number that Apple assigns to the app when created on App Store Connect." },
        { typeof(AnalyticsModuleSettings), nameof(AnalyticsModuleSettings.enableReadPhoneState),
            "Request permission to read phone state for android. Documentation only says this is optional. Enabling it should be beneficial to us." },
        { typeof(UserConsentSettings), nameof(UserConsentSettings.forceLegalTermsPopup), "Only in debug mode" },
    };

    [Theory]
    [MemberData(nameof(Tooltips))]
    public void A_setting_carries_its_tooltip(Type settings, string field, string text)
    {
        // GetField finds no properties, so turning one of these fields into a property fails at
        // the NotNull check below.
        var member = settings.GetField(field, BindingFlags.Public | BindingFlags.Instance);
        Assert.NotNull(member);
        Assert.Equal(text, member.GetCustomAttribute<DescriptionAttribute>()?.Description);
    }
}
