/*
 * Checks the debug menu's pages as a set, and the consent page's reset button in detail. Both
 * tests create the menu controller, run frames so that it collects its pages, show the panel and
 * switch checkboxes on in the root section. The first test uses the default page list and looks
 * for logged errors; the second limits the list to one page and prepares stored answers
 * beforehand.
 */
using Game;
using Ovlan.UserConsent;
using Spherefront.Engine;
using UDM;

namespace Spherefront.Game.Tests.Debug;

public sealed class GameDebugPagesTests
{
    [Fact]
    public void Every_page_of_the_game_is_listed_by_name_and_opens_without_an_error()
    {
        using var runtime = GameTestRuntime.Create();
        runtime.SetService(new LaunchOptions { Bots = BotSides.None, DebugMenu = true });
        // The consent page reads the consent module, which loads its settings from the game's resources.
        runtime.GetOrAddService(_ => new ResourceLibrary()).AddRoot(GameResources.FindRoot()!);
        var controller = DebugMenuPreloading.Create();
        runtime.RunFrames(2);
        Assert.Equal(new[] { "Analytics", "Battle", "Consent", "General", "Online" }, controller.Menus.Select(m => m.Name));

        controller.SetDebugMenuShown(true);
        var root = controller.SelectionSection!.GetComponent<MenuSection>()!;
        foreach (var toggle in root.Content.SceneObject.GetComponentsInChildren<DefaultCheckBox>())
        {
            // Earlier toggles are not switched off here, so the check for exactly one open page
            // also proves that opening a page closes the previous one.
            toggle.ToggleWidget!.IsOn = true;
            runtime.RunFrames(3);
            var open = root.SubSections.Children.Select(c => c.SceneObject.GetComponent<MenuSection>()!).Where(s => s.IsShown).ToList();
            Assert.Equal(new[] { toggle.SceneObject.Name }, open.Select(s => s.SceneObject.Name));
        }
        Assert.DoesNotContain(Log.Captured, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_consent_page_resets_both_answers_to_their_first_run_values()
    {
        using var runtime = GameTestRuntime.Create();
        // Answers of an earlier run: terms accepted, personalised ads denied.
        Preferences.SetInt(UserConsentModule.legalTerms.playerPrefsKey, 1);
        // Both stored answers are the opposite of what the reset should give: accepted terms must
        // become false and denied ads must become true, so a reset that changes only one of them
        // fails.
        Preferences.SetInt(UserConsentModule.personalizedAds.playerPrefsKey, 0);
        var controller = DebugMenuPreloading.Create();
        controller.PageTypes = new[] { typeof(ConsentDebugMenu) };
        runtime.RunFrames(2);
        Assert.True(UserConsentModule.legalTerms.consent);
        Assert.False(UserConsentModule.personalizedAds.consent);

        controller.SetDebugMenuShown(true);
        var root = controller.SelectionSection!.GetComponent<MenuSection>()!;
        root.Content.SceneObject.GetComponentsInChildren<DefaultCheckBox>().Single().ToggleWidget!.IsOn = true;
        runtime.RunFrames(2);
        var reset = root.SceneObject.GetComponentsInChildren<DefaultButton>().Single(b => b.ShownTitle == "Reset both answers");
        reset.OnButtonClicked();
        // No frame runs between the click and these checks, so the reset has to take effect within
        // the click itself.
        Assert.False(UserConsentModule.legalTerms.consent);
        Assert.True(UserConsentModule.personalizedAds.consent);
    }
}
