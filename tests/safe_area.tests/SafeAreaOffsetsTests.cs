/*
 * Checks the SafeAreaOffsets value type: its text form, its arithmetic, its tolerant comparison
 * and its NaN check. Results are compared with the static SafeAreaOffsets.Equals, so rounding in
 * the last digits does not fail a test.
 */
using System.Numerics;

namespace Ovlan.SafeArea.Tests;

public class SafeAreaOffsetsTests
{
    [Fact]
    public void The_text_form_lists_the_four_insets_in_order()
    {
        Assert.Equal("(left: 1 right: 2.5 bottom: 3 top: 44", new SafeAreaOffsets(1, 2.5f, 3, 44).ToString());
    }

    [Fact]
    public void Multiplying_and_dividing_scale_left_and_right_by_x_and_bottom_and_top_by_y()
    {
        var o = new SafeAreaOffsets(1, 2, 3, 4);
        var k = new Vector2(2, 10);
        // The factors 2 and 10 differ so that a mixed-up axis shows: left 1 × 2 = 2, but bottom 3
        // × 10 = 30.
        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(2, 4, 30, 40), o * k));
        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(0.5f, 1, 0.3f, 0.4f), o / k));
    }

    [Fact]
    public void Adding_and_subtracting_go_field_by_field()
    {
        var a = new SafeAreaOffsets(1, 2, 3, 4);
        var b = new SafeAreaOffsets(10, 20, 30, 40);
        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(11, 22, 33, 44), a + b));
        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(9, 18, 27, 36), b - a));
    }

    /// <summary>
    /// The tolerance lies between these cases: a gap of 0.0005 at 1000 still counts as equal, 0.001
    /// at 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f + 0.2f, 0.3f, true)]
    [InlineData(1000f, 1000.0005f, true)]
    [InlineData(1f, 1.001f, false)]
    public void Equality_tolerates_float_rounding_only(float left, float otherLeft, bool equal)
    {
        Assert.Equal(equal, SafeAreaOffsets.Equals(new SafeAreaOffsets(left, 0, 0, 0), new SafeAreaOffsets(otherLeft, 0, 0, 0)));
    }

    [Fact]
    public void Any_NaN_field_makes_the_offsets_invalid()
    {
        Assert.True(new SafeAreaOffsets(0, 0, 0, 0).IsValid());
        Assert.False(new SafeAreaOffsets(0, 0, float.NaN, 0).IsValid());
        // Float division by zero does not throw; 0 ÷ 0 gives NaN, which IsValid must catch.
        Assert.False((new SafeAreaOffsets(0, 0, 0, 0) / Vector2.Zero).IsValid());
    }
}
