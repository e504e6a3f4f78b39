/*
 * Covers the element that keeps one group of content per item of a caller's list and shows either
 * the selected item's group or all of them. The tests edit the list or pick in the element's
 * dropdown, run frames so that the element catches up, and then compare the visible labels with
 * the list. Counting how often the item builder runs tells kept groups from rebuilt ones.
 */
namespace UDM.Tests;

public sealed class DefaultShowForEachTests
{
    /// <summary>
    /// A dictionary promises no order, so the groups are sorted by sibling index, which is their
    /// order on screen. Groups with inactive content are left out, and Single expects the item
    /// builder to have made exactly one label.
    /// </summary>
    static List<string> ShownLabels(DefaultShowForEach<string> element) =>
        element.ItemContainers.Values
            .OrderBy(g => g.SceneObject.Transform.SiblingIndex)
            .Where(g => g.Content.SceneObject.ActiveSelf)
            .Select(g => g.Content.SceneObject.GetComponentsInChildren<DefaultLabel>().Single().TextView!.Value)
            .ToList();

    [Fact]
    public void The_first_item_is_selected_and_reported_and_only_its_group_is_shown()
    {
        using var f = new DebugMenuFixture();
        var items = new List<string> { "red", "blue" };
        var reports = new List<string>();
        DefaultShowForEach<string>? element = null;
        f.Build(c => element = (DefaultShowForEach<string>)c.ShowForEach(items, (ic, item) => ic.Label(item), false).OnValueChanged(reports.Add));
        f.Frames();
        Assert.Equal("red", element!.SelectedItem);
        Assert.Equal(new[] { "red" }, reports);
        Assert.Equal(new[] { "red" }, ShownLabels(element));

        // Both groups become visible, which shows that the hidden one was only inactive and not
        // missing.
        element.ShowEverything(true);
        f.Frames();
        Assert.Equal(new[] { "red", "blue" }, ShownLabels(element));
    }

    [Fact]
    public void Reordered_items_keep_their_groups_in_the_new_order_and_removed_items_lose_theirs()
    {
        using var f = new DebugMenuFixture();
        var items = new List<string> { "a", "b", "c" };
        int built = 0;
        DefaultShowForEach<string>? element = null;
        f.Build(c => element = (DefaultShowForEach<string>)c.ShowForEach(items, (ic, item) => { built++; ic.Label(item); }, true).ShowEverything(true));
        f.Frames();
        // A copy of the map, so the old group objects can be compared after the element has
        // changed its own.
        var groups = element!.ItemContainers.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(3, built);

        // Reversing gives c, b, a and removing b leaves c, a, so one frame has to handle a move
        // and a removal together.
        items.Reverse();
        items.Remove("b");
        f.Frames();
        // The count stays at three because the groups of a and c are moved, not built again. The
        // group of b must be destroyed, not merely hidden.
        Assert.Equal(3, built);
        Assert.Equal(new[] { "c", "a" }, element.ItemContainers.Keys.OrderBy(k => element.ItemContainers[k].SceneObject.Transform.SiblingIndex));
        Assert.Same(groups["a"], element.ItemContainers["a"]);
        Assert.Same(groups["c"], element.ItemContainers["c"]);
        Assert.True(groups["b"].SceneObject.IsDestroyed);
        Assert.Equal(new[] { "c", "a" }, ShownLabels(element));

        items.Add("d");
        f.Frames(2);
        // Only the new item runs the builder, taking the count from three to four.
        Assert.Equal(4, built);
        Assert.Equal(new[] { "c", "a", "d" }, ShownLabels(element));
    }

    [Fact]
    public void Picking_another_item_shows_its_group_instead()
    {
        using var f = new DebugMenuFixture();
        var items = new List<string> { "a", "b" };
        DefaultShowForEach<string>? element = null;
        var root = f.Build(c => element = (DefaultShowForEach<string>)c.ShowForEach(items, (ic, item) => ic.Label(item), false));
        f.Frames();
        var widget = root.Content.SceneObject.GetComponentsInChildren<DefaultDropdown>().Single().Widget;
        // Picks the second entry through the element's own dropdown, as a user would.
        widget.Value = 1;
        f.Frames();
        Assert.Equal("b", element!.SelectedItem);
        Assert.Equal(new[] { "b" }, ShownLabels(element));
    }
}
