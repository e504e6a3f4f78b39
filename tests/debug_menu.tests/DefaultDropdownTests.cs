/*
 * Covers the dropdown over fixed values, getters, caller-owned lists and enumerations. Each test
 * builds one dropdown through the fixture, finds the DefaultDropdown view under the root and
 * compares its widget's option texts and selected index with the values reported to
 * OnValueChanged. The tests separate what takes effect at once, such as a pick or
 * ProvideNewOptions, from what is noticed on the next frame, such as an edited list or a changed
 * getter.
 */
namespace UDM.Tests;

public sealed class DefaultDropdownTests
{
    /// <summary>
    /// Declaration order differs from numeric order on purpose, and the negative member matters:
    /// Enum.GetValues sorts by unsigned magnitude and would put Early last, while the dropdown must
    /// put -3 first.
    /// </summary>
    enum Shuffled { Late = 5, Early = -3, Middle = 1 }

    /// <summary>
    /// Single makes a test fail when there is no dropdown or more than one, so each test may build
    /// just one.
    /// </summary>
    static DefaultDropdown View(MenuSection root) =>
        root.Content.SceneObject.GetComponentsInChildren<DefaultDropdown>(includeInactive: true).Single();

    [Fact]
    public void A_fixed_value_not_among_the_options_starts_at_the_first_option_and_reports_it()
    {
        using var f = new DebugMenuFixture();
        var reports = new List<string>();
        var root = f.Build(c => c.Dropdown("missing", new[] { "one", "two" }).OnValueChanged(reports.Add));
        // The caller holds "missing" while the widget can only show an option, so the fallback to
        // index 0 is reported to bring the two together.
        Assert.Equal(new[] { "one" }, reports);
        Assert.Equal(0, View(root).Widget.Value);
        Assert.Equal(new[] { "one", "two" }, View(root).Widget.Options);
    }

    [Fact]
    public void A_fixed_value_among_the_options_is_selected_without_a_report()
    {
        using var f = new DebugMenuFixture();
        var reports = new List<string>();
        var root = f.Build(c => c.Dropdown("two", new[] { "one", "two" }).OnValueChanged(reports.Add));
        Assert.Empty(reports);
        Assert.Equal(1, View(root).Widget.Value);
    }

    [Fact]
    public void Options_that_grow_keep_the_selected_index_and_options_that_shrink_below_it_select_the_first()
    {
        using var f = new DebugMenuFixture();
        var options = new List<int> { 10, 20, 30 };
        var reports = new List<int>();
        IDropdown<int>? dropdown = null;
        var root = f.Build(c => dropdown = c.Dropdown(30, options).OnValueChanged(reports.Add));
        var widget = View(root).Widget;
        Assert.Equal(2, widget.Value);

        options.Add(40);
        f.Frames();
        Assert.Equal(4, widget.Options.Count);
        Assert.Equal(2, widget.Value);
        Assert.Empty(reports);

        // Removing three entries from index 1 leaves only 10. The selected index 2 no longer
        // exists, so index 0 is selected and its value 10 reported.
        options.RemoveRange(1, 3);
        f.Frames();
        Assert.Equal(new[] { "10" }, widget.Options);
        Assert.Equal(0, widget.Value);
        Assert.Equal(new[] { 10 }, reports);
    }

    [Fact]
    public void A_changed_option_at_the_same_count_is_noticed_on_the_callers_list()
    {
        using var f = new DebugMenuFixture();
        var options = new List<string> { "a", "b" };
        var root = f.Build(c => c.Dropdown("a", options));
        // The count stays at two, so comparing counts would miss this; the entries themselves have
        // to be compared with what was last shown.
        options[1] = "c";
        f.Frames();
        Assert.Equal(new[] { "a", "c" }, View(root).Widget.Options);
    }

    [Fact]
    public void A_getter_change_moves_the_selection_and_is_reported_and_a_pick_is_reported()
    {
        using var f = new DebugMenuFixture();
        string owner = "a";
        var reports = new List<string>();
        var root = f.Build(c => c.Dropdown(() => owner, new[] { "a", "b", "c" }).OnValueChanged(reports.Add));
        var widget = View(root).Widget;
        owner = "c";
        f.Frames();
        Assert.Equal(2, widget.Value);
        Assert.Equal(new[] { "c" }, reports);

        // Setting the widget's value stands for a user's pick and is reported before any frame
        // runs.
        widget.Value = 1;
        Assert.Equal(new[] { "c", "b" }, reports);
    }

    [Fact]
    public void An_enumeration_lists_its_values_in_ascending_numeric_order_with_the_naming_function()
    {
        using var f = new DebugMenuFixture();
        var root = f.Build(c => c.Dropdown(Shuffled.Middle).CustomNaming(v => v.ToString().ToUpperInvariant()));
        var widget = View(root).Widget;
        Assert.Equal(new[] { "EARLY", "MIDDLE", "LATE" }, widget.Options);
        Assert.Equal(1, widget.Value);
    }

    [Fact]
    public void New_options_rebuild_the_widget_at_once()
    {
        using var f = new DebugMenuFixture();
        var reports = new List<string>();
        IDropdown<string>? dropdown = null;
        var root = f.Build(c => dropdown = c.Dropdown("b", new[] { "a", "b" }).OnValueChanged(reports.Add));
        dropdown!.ProvideNewOptions(new[] { "x", "y", "z" });
        var widget = View(root).Widget;
        Assert.Equal(new[] { "x", "y", "z" }, widget.Options);
        // The index is kept, not the value: index 1 held "b" and now holds "y", so the selection
        // has changed and is reported.
        Assert.Equal(1, widget.Value);
        Assert.Equal(new[] { "y" }, reports);
    }

    [Fact]
    public void New_options_shorter_than_the_selected_index_select_and_report_the_first()
    {
        using var f = new DebugMenuFixture();
        var reports = new List<string>();
        IDropdown<string>? dropdown = null;
        var root = f.Build(c => dropdown = c.Dropdown("c", new[] { "a", "b", "c" }).OnValueChanged(reports.Add));
        dropdown!.ProvideNewOptions(new[] { "x" });
        // Index 2 lies past the end of the one-entry list, so the selection falls back to index 0,
        // again without waiting for a frame.
        Assert.Equal(0, View(root).Widget.Value);
        Assert.Equal(new[] { "x" }, reports);
        Assert.Equal("x", ((DefaultDropdown<string>)dropdown).Value);
    }

    [Fact]
    public void A_naming_function_given_after_start_renames_the_entries_and_a_change_of_the_list_is_still_noticed()
    {
        using var f = new DebugMenuFixture();
        var options = new List<string> { "a", "b" };
        var reports = new List<string>();
        IDropdown<string>? dropdown = null;
        var root = f.Build(c => dropdown = c.Dropdown("b", options).OnValueChanged(reports.Add));
        // The list is edited before the renaming and no frame runs in between. Rebuilding the
        // texts must not swallow the edit: index 1 went from "b" to "c", and the report carries
        // the raw value "c", not the shown "C".
        options[1] = "c";
        dropdown!.CustomNaming(v => v.ToUpperInvariant());
        f.Frames();
        Assert.Equal(new[] { "A", "C" }, View(root).Widget.Options);
        Assert.Equal(new[] { "c" }, reports);
    }
}
