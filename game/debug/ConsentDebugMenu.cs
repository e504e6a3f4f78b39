/*
 * Shows the stored consent answers on a debug page and lets a tester open either popup or reset
 * both answers. The labels and the hint take functions, so they follow the answers as they change.
 * The popup buttons start ShowAsync without waiting for it, which leaves the menu free to close.
 */
using Ovlan.UserConsent;
using Spherefront.Engine;
using UDM;

namespace Game.Debug;

/// <summary>The "Consent" page: the two stored answers, each popup on demand, and a reset to the first-run answers.</summary>
public sealed class ConsentDebugMenu : ADebugMenu
{
    public const string NAME = "Consent";

    public override string Name => NAME;

    public override void Construct(IContainer container)
    {
        container.LabelValue("Legal terms accepted", () => UserConsentModule.legalTerms.consent).CustomNaming(DebugText.YesNo);
        container.LabelValue("Personalised ads", () => UserConsentModule.personalizedAds.consent).CustomNaming(v => v ? "allowed" : "denied");
        // The panel closes so the popup is seen and answered.
        container.Button("Show legal terms popup").OnClick(() => _ = ShowAsync(UserConsentModule.legalTerms)).HideMenuOnClick();
        container.Button("Show personalised ads popup").OnClick(() => _ = ShowAsync(UserConsentModule.personalizedAds)).HideMenuOnClick();
        container.Button("Reset both answers").OnClick(() =>
        {
            UserConsentModule.legalTerms.ResetConsent();
            UserConsentModule.personalizedAds.ResetConsent();
        });
        container.ShowIf(() => UserConsentModule.legalTerms.consent,
            c => c.Label("The legal terms popup shows only while they are not accepted: reset first to see it."));
    }

    /// <summary>
    /// The buttons discard the returned task, so no caller would see an exception from it. It is
    /// therefore caught here and logged with the area's name.
    /// </summary>
    static async Task ShowAsync(AConsentArea area)
    {
        try
        {
            await area.ShowPopupAsync();
        }
        catch (Exception ex)
        {
            Log.Error($"The {area.logName} popup could not be shown: {ex.Message}");
        }
    }
}
