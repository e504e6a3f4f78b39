/*
 * Tests the rectangle arithmetic of RectLayout without a canvas or runtime. A child's rectangle
 * comes from its size, the position of its pivot in the parent and its rectangle around that
 * pivot. Further tests cover moving one corner while the other stays put, and the canvas scale
 * factor. Most comparisons allow a small tolerance for float rounding.
 */
using System.Numerics;
using Spherefront.Engine.UI;

namespace Spherefront.Engine.Tests.UI;

public class RectLayoutTests
{
    static readonly Rect s_parent = new(-50, -100, 100, 200); // centred pivot, 100 × 200

    /// <summary>
    /// Take the row with anchors (0, 1): the parent's top-left corner is (-50, 100), the offset
    /// (10, -10) puts the pivot at (-40, 90), and a top-left pivot with height 20 puts the lower
    /// edge at 70. In stretched rows sizeDelta is added to the anchored span, so 100 - 20 = 80.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect in the parent's space
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(20, 10), new(-10, -5, 20, 10) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(5, 7), new(20, 10), new(5, 7, 20, 10) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, s_parent },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new(-40, -80, 80, 160) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(30, 20), new(-40, 70, 30, 20) },
        { new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(30, 20), new(20, -100, 30, 20) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 4), new(0, 50), new(-50, -96, 100, 50) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 1f), Vector2.Zero, new(0, 10), new(-25, -10, 50, 10) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Child_rect_follows_anchors_pivot_and_offsets(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 delta, Rect expected)
    {
        var size = RectLayout.Size(s_parent.Size, aMin, aMax, delta);
        var at = RectLayout.PivotPosition(s_parent, aMin, aMax, pivot, pos);
        var local = RectLayout.LocalRect(size, pivot);
        // The local rectangle is relative to the child's pivot, so adding the pivot's position
        // moves it into the parent's space.
        var r = new Rect(at.X + local.X, at.Y + local.Y, local.Width, local.Height);
        AssertRect(expected, r);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(0.2f, 0.9f)]
    public void Setting_one_offset_keeps_the_opposite_corner(float px, float py)
    {
        var pivot = new Vector2(px, py);
        var pos = new Vector2(3, -4);
        var delta = new Vector2(40, 30);
        var maxBefore = RectLayout.OffsetMax(pos, delta, pivot);
        // With the centred pivot the corners start at (-17, -19) and (23, 11). Moving the lower
        // one to (10, 20) makes the size (13, -9), so the upper corner must hold even when a size
        // turns negative.
        var (p1, d1) = RectLayout.WithOffsetMin(pos, delta, pivot, new Vector2(10, 20));
        Assert.Equal(new Vector2(10, 20), RectLayout.OffsetMin(p1, d1, pivot));
        AssertNear(maxBefore, RectLayout.OffsetMax(p1, d1, pivot));

        var minBefore = RectLayout.OffsetMin(p1, d1, pivot);
        var (p2, d2) = RectLayout.WithOffsetMax(p1, d1, pivot, new Vector2(-5, -6));
        AssertNear(new Vector2(-5, -6), RectLayout.OffsetMax(p2, d2, pivot));
        AssertNear(minBefore, RectLayout.OffsetMin(p2, d2, pivot));
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    [InlineData(2160, 960, 0.5f, 1f)]
    [InlineData(540, 960, 2f, 0.5f)] // weight is clamped
    public void Scale_factor_blends_width_and_height_in_log_space(float w, float h, float match, float expected)
    {
        // The ratios to 1080 × 1920 are blended as logarithms. For 1080 × 960 at 0.5 they are 1
        // and 0.5, giving the square root of 0.5, where a plain average would give 0.75. Double
        // width with half height cancels out to 1.
        Assert.Equal(expected, RectLayout.ScaleFactor(new(w, h), new(1080, 1920), match), 4);
    }

    static void AssertRect(Rect e, Rect a)
    {
        AssertNear(e.Min, a.Min);
        AssertNear(e.Size, a.Size);
    }

    static void AssertNear(Vector2 e, Vector2 a)
    {
        // A NaN distance fails this comparison too, so a broken calculation cannot pass.
        Assert.True(Vector2.Distance(e, a) < 1e-3f, $"expected {e}, got {a}");
    }
}
