/*
 * Exercises the debug menu's controller through its visible parts: panel, background, debug
 * button, page toggles and page sections. A test builds the menu from chosen page types with
 * DebugMenuFixture, presses or taps something, runs frames where the effect needs them, and then
 * reads the shown state. The panel's open state and the open page are separate: at most one page
 * is open in these tests, and closing the panel does not close it. The page types declared after
 * the tests are input for the assembly scan.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace UDM.Tests;

public sealed class DebugMenuControllerTests
{
    [Fact]
    public void Pages_are_listed_in_ordinal_order_so_upper_case_comes_first()
    {
        using var f = new DebugMenuFixture(typeof(LowerAPage), typeof(UpperBPage));
        // The fixture receives the "a" page first, so the order comes from sorting. Ordinal
        // comparison uses character codes, and B (66) comes before a (97).
        Assert.Equal(new[] { "B", "a" }, f.Controller.Menus.Select(m => m.Name));
        Assert.Equal(new[] { "B", "a" }, DebugMenuFixture.Toggles(f.Root).Select(t => t.SceneObject.Name));
    }

    [Fact]
    public void The_panel_starts_closed_and_the_button_and_the_key_open_and_close_it()
    {
        using var f = new DebugMenuFixture(typeof(UpperBPage));
        Assert.False(f.Controller.IsDebugMenuShown());
        Assert.False(f.Controller.Background!.SceneObject.ActiveSelf);

        // A button press takes effect at once, whereas the key below is only noticed when a frame
        // runs.
        f.Controller.DebugButton!.GetComponent<Spherefront.Engine.UI.Button>()!.Press();
        Assert.True(f.Controller.IsDebugMenuShown());
        Assert.True(f.Controller.Background.SceneObject.ActiveSelf);

        f.Backend.PressKey(Key.F1);
        f.Frames();
        Assert.False(f.Controller.IsDebugMenuShown());
        // The key is released and a frame run so that the second F1 counts as a new press.
        f.Backend.ReleaseKey(Key.F1);
        f.Frames();
        f.Backend.PressKey(Key.F1);
        f.Frames();
        Assert.True(f.Controller.IsDebugMenuShown());
    }

    [Fact]
    public void A_click_on_the_background_closes_the_panel()
    {
        using var f = new DebugMenuFixture(typeof(UpperBPage));
        f.Controller.SetDebugMenuShown(true);
        f.Controller.Background!.SceneObject.GetComponent<Spherefront.Engine.UI.Button>()!.Press();
        Assert.False(f.Controller.IsDebugMenuShown());
        Assert.False(f.Controller.Background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_a_page_closes_the_page_that_was_open_and_turns_its_toggle_off()
    {
        using var f = new DebugMenuFixture(typeof(LowerAPage), typeof(UpperBPage));
        f.Controller.SetDebugMenuShown(true);
        f.Frames();
        var b = DebugMenuFixture.Toggle(f.Root, "B");
        var a = DebugMenuFixture.Toggle(f.Root, "a");

        DebugMenuFixture.Tap(b);
        f.Frames();
        Assert.True(DebugMenuFixture.SubSection(f.Root, "B").IsShown);

        DebugMenuFixture.Tap(a);
        f.Frames();
        Assert.True(DebugMenuFixture.SubSection(f.Root, "a").IsShown);
        Assert.False(DebugMenuFixture.SubSection(f.Root, "B").IsShown);
        // The toggle's value and its on-screen widget are checked separately, because closing a
        // page from another page's toggle has to update both.
        Assert.False(b.Value);
        Assert.False(b.ToggleWidget!.IsOn);
        Assert.True(a.ToggleWidget!.IsOn);

        // A tap on the open page's own toggle closes it and leaves no page open.
        DebugMenuFixture.Tap(a);
        f.Frames();
        Assert.False(DebugMenuFixture.SubSection(f.Root, "a").IsShown);
    }

    [Fact]
    public void An_open_page_stays_open_while_the_panel_is_closed_and_opened_again()
    {
        using var f = new DebugMenuFixture(typeof(UpperBPage));
        f.Controller.SetDebugMenuShown(true);
        f.Frames();
        DebugMenuFixture.Tap(DebugMenuFixture.Toggle(f.Root, "B"));
        f.Frames();
        f.Controller.SetDebugMenuShown(false);
        f.Frames();
        f.Controller.SetDebugMenuShown(true);
        f.Frames();
        // The toggle was tapped only once, so the page is shown from state that outlived the
        // closed panel.
        Assert.True(DebugMenuFixture.SubSection(f.Root, "B").IsShown);
    }

    [Fact]
    public void A_page_without_controls_still_gets_its_toggle_and_an_empty_section()
    {
        using var f = new DebugMenuFixture(typeof(EmptyPage));
        f.Controller.SetDebugMenuShown(true);
        f.Frames();
        DebugMenuFixture.Tap(DebugMenuFixture.Toggle(f.Root, "Empty"));
        f.Frames();
        var section = DebugMenuFixture.SubSection(f.Root, "Empty");
        Assert.True(section.IsShown);
        Assert.Equal(0, section.Content.ChildCount);
    }

    [Fact]
    public void A_page_hears_of_its_content_being_shown_and_hidden_and_is_updated_only_while_shown()
    {
        using var f = new DebugMenuFixture(typeof(RecordingPage));
        var page = (RecordingPage)f.Controller.Menus.Single();
        f.Controller.SetDebugMenuShown(true);
        f.Frames(3);
        // The panel is open for three frames but the page is not, so the page has been constructed
        // and has received no Update.
        Assert.Equal(new[] { "Construct" }, page.Calls);

        var toggle = DebugMenuFixture.Toggle(f.Root, "Recording");
        DebugMenuFixture.Tap(toggle);
        f.Frames(2);
        DebugMenuFixture.Tap(toggle);
        f.Frames(2);
        // Two frames while shown give two Updates, and the two frames after hiding give none. The
        // notices mirror each other: OnEnable comes before OnEnabledChanged(True), and OnDisable
        // after OnEnabledChanged(False).
        Assert.Equal(new[] { "Construct", "OnEnable", "OnEnabledChanged(True)", "Update", "Update", "OnEnabledChanged(False)", "OnDisable" }, page.Calls);
    }

    [Fact]
    public void Only_public_concrete_pages_with_a_parameterless_constructor_are_found()
    {
        // Scans this test assembly itself, so renaming or changing the visibility of its page
        // types can break the assertions below.
        var found = DebugMenuPages.Scan(new[] { typeof(DebugMenuControllerTests).Assembly });
        Assert.Contains(typeof(UpperBPage), found);
        Assert.Contains(typeof(RecordingPage), found);
        Assert.DoesNotContain(typeof(AbstractPage), found);
        Assert.DoesNotContain(typeof(PageWithArguments), found);
        Assert.DoesNotContain(typeof(InternalPage), found);
        Assert.Contains(typeof(NestedPages.PublicNestedPage), found);
        Assert.DoesNotContain(typeof(HiddenNest.NestedInInternalPage), found);
    }

    [Fact]
    public void HideMenu_closes_every_panel_also_one_whose_object_is_hidden()
    {
        using var f = new DebugMenuFixture(typeof(UpperBPage));
        var second = Panel("Second");
        var hidden = Panel("Hidden");
        f.Frames();
        f.Controller.SetDebugMenuShown(true);
        second.SetDebugMenuShown(true);
        hidden.SetDebugMenuShown(true);
        // Deactivated while its panel is open, so a search that covers active objects only would
        // miss it.
        hidden.SceneObject.SetActive(false);
        // Build hands out the container only inside the callback, so the button is captured here
        // and clicked afterwards.
        IButton? button = null;
        f.Build(c => button = c.Button("Close").HideMenuOnClick());
        ((DefaultButton)button!).OnButtonClicked();
        Assert.False(f.Controller.IsDebugMenuShown());
        Assert.False(second.IsDebugMenuShown());
        // Reactivated before the check, so that the result reflects the panel's own state and not
        // merely an inactive object.
        hidden.SceneObject.SetActive(true);
        Assert.False(hidden.IsDebugMenuShown());
    }

    /// <summary>
    /// Builds an extra panel on a canvas of its own. The empty page list keeps it free of pages,
    /// since only its open state matters to the test.
    /// </summary>
    static DebugMenuController Panel(string name)
    {
        var screen = Spherefront.Engine.UI.UiObjects.EnsureRect(Spherefront.Engine.UI.UiFactory.CreateCanvas(name).SceneObject);
        var panel = DebugMenuPanel.Build(screen, screen);
        panel.PageTypes = Array.Empty<Type>();
        return panel;
    }

    [Fact]
    public void The_debug_button_moves_vertically_and_keeps_its_horizontal_anchors()
    {
        using var f = new DebugMenuFixture();
        var rect = f.Controller.DebugButtonRect!;
        // Three different horizontal values (0.1, 0.2, 0.3) would reveal a mix-up between the
        // anchors and the pivot. All three start at height 0 and must end at 0.75.
        rect.AnchorMin = new Vector2(0.1f, 0f);
        rect.AnchorMax = new Vector2(0.2f, 0f);
        rect.Pivot = new Vector2(0.3f, 0f);
        f.Controller.SetDebugButtonVerticalAnchor(0.75f);
        Assert.Equal(new Vector2(0.1f, 0.75f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.2f, 0.75f), rect.AnchorMax);
        Assert.Equal(new Vector2(0.3f, 0.75f), rect.Pivot);
    }
}

/// <summary>
/// Concrete and constructible without arguments, so its missing public modifier is the only thing
/// that keeps the scan from listing it.
/// </summary>
sealed class InternalPage : ADebugMenu
{
    public override string Name => "Internal";
    public override void Construct(IContainer container) { }
}

public static class NestedPages
{
    public sealed class PublicNestedPage : ADebugMenu
    {
        public override string Name => "Nested";
        public override void Construct(IContainer container) { }
    }
}

static class HiddenNest
{
    /// <summary>
    /// Declared public, yet its enclosing class is internal. A scan that looked only at the nested
    /// type's own modifier would wrongly list it.
    /// </summary>
    public sealed class NestedInInternalPage : ADebugMenu
    {
        public override string Name => "Nested in internal";
        public override void Construct(IContainer container) { }
    }
}
