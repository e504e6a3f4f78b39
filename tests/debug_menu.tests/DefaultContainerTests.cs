/*
 * Exercises the elements that DefaultContainer builds: conditional groups, sections, check boxes,
 * buttons, labels with values and layout groups. Each test makes its own DebugMenuFixture and
 * mostly goes through Build, which opens the menu, runs the building callback and then one frame,
 * so first assertions see a state that has already been updated once. Getters capture local
 * variables; a test changes the local and runs more frames to let the element poll it. User input
 * is imitated by flipping the toggle widget or calling the click handler directly.
 */
namespace UDM.Tests;

public sealed class DefaultContainerTests
{
    [Fact]
    public void Hiding_a_group_that_holds_an_open_sections_toggle_closes_the_section()
    {
        using var f = new DebugMenuFixture();
        bool visible = true;
        // The condition captures visible, so assigning the local is enough to steer the group from
        // the next frame on.
        var root = f.Build(c => c.ShowIf(() => visible, inner => inner.Section("Inner", s => s.Label("x"))));
        var toggle = DebugMenuFixture.Toggle(root, "Inner");
        // A section opens through its toggle, and that toggle lives inside the conditional group.
        // Hiding the group therefore takes away the control that could close the section.
        DebugMenuFixture.Tap(toggle);
        f.Frames();
        var section = DebugMenuFixture.SubSection(root, "Inner");
        Assert.True(section.IsShown);

        visible = false;
        f.Frames();
        Assert.False(section.IsShown);

        visible = true;
        // Showing the group again must not bring the section back: its toggle has to have been
        // switched off too, or a toggle still on would disagree with the closed section.
        f.Frames(2);
        Assert.False(section.IsShown);
        Assert.False(toggle.ToggleWidget!.IsOn);
    }

    [Fact]
    public void A_group_follows_its_condition_and_leaves_the_layout_while_hidden()
    {
        using var f = new DebugMenuFixture();
        bool visible = false;
        EmptyContainerIf? group = null;
        // ShowIfEx is called on the concrete DefaultContainer, hence the cast, and it hands back
        // the group so that its content and layout element can be inspected.
        f.Build(c => group = ((DefaultContainer)c).ShowIfEx(() => visible, inner => inner.Label("x")));
        Assert.False(group!.Content.SceneObject.ActiveSelf);
        // Inactive content alone is not enough. The group's own layout element must also be
        // ignored, or the hidden group could still take part in its parent's layout.
        Assert.True(group.layoutElement!.IgnoreLayout);

        visible = true;
        f.Frames();
        Assert.True(group.Content.SceneObject.ActiveSelf);
        Assert.False(group.layoutElement.IgnoreLayout);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_group_without_a_condition_keeps_the_state_it_started_with(bool shownAtStart)
    {
        using var f = new DebugMenuFixture();
        // Build is bypassed here because the state has to be set between creating the group and
        // the first frame, so the menu is shown by hand as Build would do.
        f.Controller.SetDebugMenuShown(true);
        var builder = new DefaultContainer(f.Root, f.Controller.Registry!);
        var group = builder.ShowIfEx(null, inner => inner.Label("x"));
        // With a null condition nothing is polled to decide visibility, so the active state set
        // here must survive the three frames, and IsActive and IgnoreLayout must agree with it.
        // Started hidden, for example, the group ends with IsActive false and IgnoreLayout true.
        group.Content.SceneObject.SetActive(shownAtStart);
        f.Frames(3);
        Assert.Equal(shownAtStart, group.Content.SceneObject.ActiveSelf);
        Assert.Equal(shownAtStart, group.IsActive);
        Assert.Equal(!shownAtStart, group.layoutElement!.IgnoreLayout);
    }

    [Fact]
    public void Only_one_sub_section_of_a_section_is_open_at_a_time_on_every_level()
    {
        using var f = new DebugMenuFixture();
        var root = f.Build(c => c.Section("Outer", outer =>
        {
            outer.Section("One", s => s.Label("1"));
            outer.Section("Two", s => s.Label("2"));
        }));
        DebugMenuFixture.Tap(DebugMenuFixture.Toggle(root, "Outer"));
        f.Frames();
        var outer = DebugMenuFixture.SubSection(root, "Outer");
        var one = DebugMenuFixture.Toggle(outer, "One");
        var two = DebugMenuFixture.Toggle(outer, "Two");
        DebugMenuFixture.Tap(one);
        f.Frames();
        // Opening Two has to close its sibling One and switch One's toggle off, while the parent
        // Outer stays open: the rule applies among siblings and not along the path from the root.
        DebugMenuFixture.Tap(two);
        f.Frames();
        Assert.False(DebugMenuFixture.SubSection(outer, "One").IsShown);
        Assert.True(DebugMenuFixture.SubSection(outer, "Two").IsShown);
        Assert.False(one.ToggleWidget!.IsOn);
        Assert.True(outer.IsShown);
    }

    [Fact]
    public void A_check_box_starts_at_its_getter_without_reporting_and_reports_changes_of_the_getter_and_the_user()
    {
        using var f = new DebugMenuFixture();
        bool owner = true;
        var reports = new List<bool>();
        DefaultCheckBox? box = null;
        f.Build(c => box = (DefaultCheckBox)c.CheckBox("Pause", () => owner).OnValueChanged(reports.Add));
        Assert.True(box!.ToggleWidget!.IsOn);
        // Build has already run a frame, so an empty list shows that neither the initial value nor
        // the first poll counts as a change.
        Assert.Empty(reports);

        owner = false;
        f.Frames();
        Assert.False(box.ToggleWidget.IsOn);
        Assert.Equal(new[] { false }, reports);

        // The report is expected within the tap itself, so no frame runs before the assertion. The
        // handler only records and leaves owner false, so the getter still disagrees with the box
        // at this point.
        DebugMenuFixture.Tap(box);
        Assert.Equal(new[] { false, true }, reports);
    }

    [Fact]
    public void A_button_runs_its_click_action_and_follows_its_title_getter()
    {
        using var f = new DebugMenuFixture();
        int clicks = 0;
        string title = "Spawn";
        DefaultButton? button = null;
        f.Build(c =>
        {
            button = (DefaultButton)c.Button("fixed").OnClick(() => clicks++);
            // The getter takes over from the text given to Button, so "fixed" is no longer what
            // the button shows.
            button.Title(() => title);
        });
        Assert.Equal("Spawn", button!.ShownTitle);
        title = "Spawn again";
        f.Frames();
        Assert.Equal("Spawn again", button.ShownTitle);
        button.OnButtonClicked();
        Assert.Equal(1, clicks);
        // A click runs the action without closing the menu.
        Assert.True(f.Controller.IsDebugMenuShown());
    }

    [Fact]
    public void Getters_inside_a_closed_section_are_not_polled()
    {
        using var f = new DebugMenuFixture();
        int polls = 0;
        // The getter counts its own reads, which makes polling visible: the frame in Build and the
        // five after it must leave the count at zero while the section is closed.
        var root = f.Build(c => c.Section("Stats", s => s.LabelValue("Polls", () => ++polls)));
        f.Frames(5);
        Assert.Equal(0, polls);

        DebugMenuFixture.Tap(DebugMenuFixture.Toggle(root, "Stats"));
        f.Frames(3);
        // Three frames give at least three reads, and the range leaves room for one more.
        Assert.InRange(polls, 3, 4);
    }

    [Fact]
    public void A_missing_template_is_named_in_the_error()
    {
        using var f = new DebugMenuFixture();
        f.Controller.Registry!.intSlider = null;
        var builder = new DefaultContainer(f.Root, f.Controller.Registry);
        // The error is expected from the building call itself, without running a frame, and must
        // carry the name of the registry field that is null.
        var error = Assert.Throws<InvalidOperationException>(() => builder.IntSlider(3));
        Assert.Contains("intSlider", error.Message);
    }

    [Fact]
    public void Grouped_elements_are_built_inside_their_groups_in_call_order()
    {
        using var f = new DebugMenuFixture();
        var root = f.Build(c =>
        {
            c.Label("first");
            c.Horizontal(h => { h.Button("left"); h.Button("right"); });
            c.Separator();
            c.WithBackground(b => b.CheckBox("inside", true));
        });
        var children = root.Content.Children.Select(t => t.SceneObject).ToList();
        // Containers count as one child each: label, horizontal group, separator and background
        // make four, and the two buttons sit inside the second.
        Assert.Equal(4, children.Count);
        Assert.NotNull(children[0].GetComponent<DefaultLabel>());
        Assert.Equal(new[] { "left", "right" }, children[1].GetComponentsInChildren<DefaultButton>().Select(b => b.ShownTitle));
        Assert.NotNull(children[1].GetComponent<Spherefront.Engine.UI.HorizontalLayoutGroup>());
        Assert.Equal("Separator", children[2].Name);
        Assert.Equal(0, children[2].Transform.ChildCount);
        Assert.True(children[3].GetComponentInChildren<DefaultCheckBox>()!.ToggleWidget!.IsOn);
    }

    [Fact]
    public void A_callback_relay_raises_its_start_once_and_its_update_every_frame()
    {
        using var f = new DebugMenuFixture();
        f.Controller.SetDebugMenuShown(true);
        var relay = Spherefront.Engine.Objects.Instantiate(f.Controller.Registry!.customCallbacks!, f.Root.Content).GetComponent<CustomCallbacksComponent>()!;
        // The handlers are attached before any frame runs on the relay, so its single start is not
        // missed. Three frames then give one start and three updates.
        int starts = 0, updates = 0;
        relay.OnStart += () => starts++;
        relay.OnUpdate += () => updates++;
        f.Frames(3);
        Assert.Equal(1, starts);
        Assert.Equal(3, updates);
    }
}
