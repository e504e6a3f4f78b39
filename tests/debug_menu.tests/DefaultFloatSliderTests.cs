/*
 * Checks the float slider's range handling, its reports and its value text. Most tests build one
 * slider through the fixture, move its widget or its getter's source, run frames and count the
 * reports, since a repeated or missing report is the likeliest thing to break. The text rules are
 * tested directly on the static ValueToText, without a runtime.
 */
namespace UDM.Tests;

public sealed class DefaultFloatSliderTests
{
    [Fact]
    public void A_range_given_high_to_low_is_used_low_to_high()
    {
        using var f = new DebugMenuFixture();
        DefaultFloatSlider? slider = null;
        f.Build(c => slider = (DefaultFloatSlider)c.FloatSlider(3f).MinMax(5f, 1f));
        Assert.Equal(1f, slider!.Min);
        Assert.Equal(5f, slider.Max);
        Assert.Equal(1f, slider.SliderWidget!.MinValue);
        Assert.Equal(5f, slider.SliderWidget.MaxValue);
        Assert.Equal(3f, slider.SliderWidget.Value);
    }

    [Fact]
    public void A_getter_outside_the_range_is_reported_clamped_every_frame_until_the_owner_takes_it()
    {
        using var f = new DebugMenuFixture();
        float owner = 7f;
        var reports = new List<float>();
        f.Build(c => c.FloatSlider(() => owner).OnValueChanged(reports.Add));
        f.Frames(2);
        // The range was left at its default, whose top is 1, so 7 is clamped to 1. Three reports
        // match three frames: one inside Build and two after it.
        Assert.Equal(new[] { 1f, 1f, 1f }, reports);

        // Once the owner holds the clamped value, getter and slider agree and the reports stop.
        owner = reports[^1];
        f.Frames(3);
        Assert.Equal(3, reports.Count);
    }

    [Fact]
    public void A_users_move_is_reported_once()
    {
        using var f = new DebugMenuFixture();
        var reports = new List<float>();
        DefaultFloatSlider? slider = null;
        f.Build(c => slider = (DefaultFloatSlider)c.FloatSlider(0.2f).OnValueChanged(reports.Add));
        slider!.SliderWidget!.Value = 0.6f;
        f.Frames(3);
        Assert.Equal(new[] { 0.6f }, reports);
    }

    [Fact]
    public void A_users_move_goes_to_the_owner_of_a_getter_once()
    {
        using var f = new DebugMenuFixture();
        float owner = 0.2f;
        var reports = new List<float>();
        DefaultFloatSlider? slider = null;
        // The handler stores the value in the owner, so the next poll returns 0.9 as well and
        // neither moves the slider back nor causes a second report.
        f.Build(c => slider = (DefaultFloatSlider)c.FloatSlider(() => owner).OnValueChanged(v => { owner = v; reports.Add(v); }));
        slider!.SliderWidget!.Value = 0.9f;
        f.Frames(3);
        Assert.Equal(new[] { 0.9f }, reports);
        Assert.Equal(0.9f, slider.SliderWidget.Value);
    }

    [Fact]
    public void A_new_range_that_leaves_the_value_outside_reports_the_clamped_value()
    {
        using var f = new DebugMenuFixture();
        var reports = new List<float>();
        DefaultFloatSlider? slider = null;
        f.Build(c => slider = (DefaultFloatSlider)c.FloatSlider(0.8f).OnValueChanged(reports.Add));
        // The range is narrowed after the slider has started: 0.8 is clamped to 0.5, reported once
        // over two frames, and both widget and text follow.
        slider!.MinMax(0f, 0.5f);
        f.Frames(2);
        Assert.Equal(new[] { 0.5f }, reports);
        Assert.Equal(0.5f, slider.SliderWidget!.Value);
        Assert.Equal("0.5", slider.ValueText!.Value);
    }

    /// <summary>
    /// The halves here are exact in binary, so they are true ties: 0.125 goes to the even 0.12,
    /// 0.375 to the even 0.38, and both 1.5 and 2.5 to 2. Trailing zeros are dropped, so 1 with two
    /// digits is "1" and not "1.00".
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, "0.12")]
    [InlineData(0.5f, 0, "0")]
    [InlineData(1.5f, 0, "2")]
    [InlineData(2.5f, 0, "2")]
    [InlineData(0.375f, 2, "0.38")]
    [InlineData(1f, 2, "1")]
    [InlineData(0.3333333f, 3, "0.333")]
    [InlineData(-0.125f, 2, "-0.12")]
    public void The_value_text_rounds_halves_to_even_and_is_written_in_its_shortest_form(float value, int digits, string text)
    {
        Assert.Equal(text, DefaultFloatSlider.ValueToText(value, digits));
    }

    [Fact]
    public void The_widget_shows_its_value_as_text_with_the_chosen_digits()
    {
        using var f = new DebugMenuFixture();
        DefaultFloatSlider? slider = null;
        f.Build(c => slider = (DefaultFloatSlider)c.FloatSlider(0.125f).ShowValue(true, 2));
        Assert.Equal("0.12", slider!.ValueText!.Value);
        // Switching the text off hides its object at once, without a frame.
        slider.ShowValue(false, 1);
        Assert.False(slider.ValueText.SceneObject.ActiveSelf);
    }
}
