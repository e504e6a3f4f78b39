/*
 * Checks that the int slider, whose widget works in floats, clamps to its range and reports and
 * writes whole numbers, once per change.
 */
namespace UDM.Tests;

public sealed class DefaultIntSliderTests
{
    [Fact]
    public void An_int_slider_clamps_a_getter_to_its_default_range_and_writes_whole_numbers()
    {
        using var f = new DebugMenuFixture();
        int owner = 250;
        var reports = new List<int>();
        DefaultIntSlider? slider = null;
        f.Build(c => slider = (DefaultIntSlider)c.IntSlider(() => owner).OnValueChanged(v => { owner = v; reports.Add(v); }));
        f.Frames(2);
        // The default range ends at 100, so 250 is clamped to it. The handler stores 100 in owner,
        // which is why the later frames add no report.
        Assert.Equal(new[] { 100 }, reports);
        Assert.Equal("100", slider!.ValueText!.Value);

        // The bounds are given high to low and are used as 10 to 50, so the current 100 is clamped
        // to 50.
        slider.MinMax(50, 10);
        f.Frames();
        Assert.Equal(new[] { 100, 50 }, reports);
        Assert.Equal(50f, slider.SliderWidget!.Value);
    }

    [Fact]
    public void A_users_move_is_read_as_a_whole_number_and_reported_once()
    {
        using var f = new DebugMenuFixture();
        var reports = new List<int>();
        DefaultIntSlider? slider = null;
        f.Build(c => slider = (DefaultIntSlider)c.IntSlider(5).OnValueChanged(reports.Add));
        // The widget is given a fraction, and both the report and the text must carry 42.
        slider!.SliderWidget!.Value = 42.4f;
        f.Frames(2);
        Assert.Equal(new[] { 42 }, reports);
        Assert.Equal("42", slider.ValueText!.Value);
    }
}
