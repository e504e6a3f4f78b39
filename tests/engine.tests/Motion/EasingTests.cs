/*
 * Pins the curves of Easing.Evaluate at points that can be worked out by hand, at both ends, and
 * outside the progress range from 0 to 1.
 */
using Spherefront.Engine.Motion;

namespace Spherefront.Engine.Tests.Motion;

public class EasingTests
{
    /// <summary>
    /// Examples: OutQuad at 0.25 is 1 - 0.75² = 0.4375, InOutCubic at 0.25 is 4 × 0.25³ = 0.0625,
    /// and InExpo at 0.5 is 2^-5 = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// An exponential ease needs its ends handled apart: 2^(10(t - 1)) gives about 0.001 at 0,
    /// which this tolerance rejects.
    /// </summary>
    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-5f, $"{ease} at 0");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-5f, $"{ease} at 1");
        }
    }

    [Fact]
    public void Overshooting_eases_leave_the_unit_range_and_progress_is_clamped()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        // The input is clamped, not the result: OutQuad at 3 would otherwise give 1 - (1 - 3)² =
        // -3.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutQuad, 3f));
        Assert.Equal(0f, Easing.Evaluate(Ease.OutQuad, -1f));
    }
}
