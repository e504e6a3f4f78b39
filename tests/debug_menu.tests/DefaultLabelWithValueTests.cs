/*
 * Checks the text of labels, both the key and value pair and the plain label with a getter. The
 * elements are built through the fixture and their text views read back after frames have run.
 */
namespace UDM.Tests;

public sealed class DefaultLabelWithValueTests
{
    [Theory]
    [InlineData("Units", "Units:")]
    [InlineData("Units:", "Units:")]
    [InlineData("Ratio: a:b", "Ratio: a:b:")]
    [InlineData("", ":")]
    public void The_key_gets_a_trailing_colon_only_when_it_has_none(string key, string shown)
    {
        using var f = new DebugMenuFixture();
        var root = f.Build(c => c.LabelValue(key, 3));
        var view = root.Content.SceneObject.GetComponentsInChildren<DefaultLabelWithValue>().Single();
        Assert.Equal(shown, view.keyText!.Value);
        Assert.Equal("3", view.valueText!.Value);
    }

    [Fact]
    public void A_polled_value_is_shown_through_the_naming_function_when_it_changes()
    {
        using var f = new DebugMenuFixture();
        int units = 2;
        int named = 0;
        var root = f.Build(c => c.LabelValue("Units", () => units).CustomNaming(v => { named++; return $"{v} alive"; }));
        var view = root.Content.SceneObject.GetComponentsInChildren<DefaultLabelWithValue>().Single();
        Assert.Equal("2 alive", view.valueText!.Value);
        f.Frames(3);
        // Four frames have run, yet the naming function ran once: it is called when the polled
        // value changes, not on each poll.
        Assert.Equal(1, named);
        units = 5;
        f.Frames();
        Assert.Equal("5 alive", view.valueText.Value);
    }

    [Fact]
    public void A_label_follows_its_getter_and_falls_back_to_its_text_when_the_getter_gives_nothing()
    {
        using var f = new DebugMenuFixture();
        string? text = "first";
        DefaultLabel? label = null;
        f.Build(c => label = ((DefaultLabel)c.Label("fallback")).SetText(() => text));
        Assert.Equal("first", label!.TextView!.Value);
        // Null from the getter brings back the text given to Label, rather than leaving "first" or
        // showing nothing.
        text = null;
        f.Frames();
        Assert.Equal("fallback", label.TextView.Value);
    }
}
