/*
 * Checks the helper functions behind the safe area: names, offsets in pixels and canvas units,
 * screen rectangles, line clipping and the hatching of the insets. The offset and rectangle tests
 * need a SafeAreaFixture, while the others work on plain values. LineCollision is tested twice,
 * with hand-picked segments and against BruteForceClip, which walks along random segments in small
 * steps and so shares no clipping logic with it.
 */
using System.Numerics;
using CsCheck;
using Spherefront.Engine;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea.Tests;

public class UtilsTests
{
    /// <summary>
    /// With no side flagged the brackets are left out altogether, not written empty.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, "Safe Area (left, top)")]
    [InlineData(false, false, false, false, "Safe Area")]
    [InlineData(true, true, true, true, "Safe Area (left, right, bottom, top)")]
    [InlineData(false, true, true, false, "Safe Area (right, bottom)")]
    public void GenerateName_lists_the_flagged_sides_in_order(bool left, bool right, bool bottom, bool top, string expected)
    {
        Assert.Equal(expected, Utils.GenerateName("Safe Area", left, right, bottom, top));
    }

    /// <summary>
    /// In the last case left keeps its 400 and right gets only the 540 - 400 = 140 that remain, so
    /// the two never add up to more than the width.
    /// </summary>
    [Theory]
    [InlineData("0,0,34,44", 540, 960, 0, 0, 34, 44)]
    [InlineData("0,0,0,0", 540, 960, 0, 0, 0, 0)]
    // Insets wider than the screen: the safe area shrinks to nothing, the margins do not turn negative.
    [InlineData("400,400,0,0", 540, 960, 400, 140, 0, 0)]
    public void Pixel_offsets_come_from_the_safe_area_and_the_screen(string insets, int w, int h, float l, float r, float b, float t)
    {
        using var f = new SafeAreaFixture(SafeAreaInsets.Parse(insets), width: w, height: h);
        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(l, r, b, t), Utils.GetSafeAreaOffsets()), Utils.GetSafeAreaOffsets().ToString());
    }

    [Fact]
    public void Scaled_offsets_follow_the_transform_scale_relative_to_the_canvas()
    {
        using var f = new SafeAreaFixture(SafeAreaInsets.Parse("10,10,20,20"), CanvasScaleMode.ScaleWithScreenSize);
        var nested = UiObjects.Create("Nested", f.Canvas.Transform);
        nested.LocalScale = new Vector3(2f, 4f, 1f);
        // Left is 10 × 2 ÷ 0.5 = 40 and bottom is 20 × 4 ÷ 0.5 = 160, so x and y scales must be
        // applied separately.
        var o = Utils.GetScaledSafeAreaOffsets(f.Canvas, nested);
        // (2, 4) relative to the canvas, ÷ 0.5 pixels per unit.
        Assert.True(SafeAreaOffsets.Equals(new SafeAreaOffsets(40, 40, 160, 160), o), o.ToString());
    }

    [Fact]
    public void Screen_rects_are_world_rectangles_with_and_without_offsets()
    {
        using var f = new SafeAreaFixture(mode: CanvasScaleMode.ScaleWithScreenSize);
        var r = Utils.GetScreenRect(f.Canvas.RectTransform);
        Assert.Equal(new Rect(0, 0, 540, 960), r);
        // The offsets are canvas units at half a pixel each: 20, 40, 60, 80 become 10, 20, 30, 40
        // pixels. The rectangle then starts at (10, 30) and loses 10 + 20 in width and 30 + 40 in
        // height.
        var inset = Utils.GetScreenRect(f.Canvas.RectTransform, new SafeAreaOffsets(20, 40, 60, 80));
        Assert.Equal(new Rect(10, 30, 540 - 30, 960 - 70), inset);
    }

    [Theory]
    // Parallel to an edge and outside it: refused.
    [InlineData(-5, 2, -5, 8, false, 0, 0, 0, 0)]
    [InlineData(1, 12, 9, 12, false, 0, 0, 0, 0)]
    // Parallel and inside: unchanged.
    [InlineData(2, 2, 2, 8, true, 2, 2, 2, 8)]
    // Crossing the whole rectangle.
    [InlineData(-10, 5, 20, 5, true, 0, 5, 10, 5)]
    // Outside, diagonal past a corner.
    [InlineData(11, 0, 20, 9, false, 0, 0, 0, 0)]
    // A point inside.
    [InlineData(3, 3, 3, 3, true, 3, 3, 3, 3)]
    public void LineCollision_clips_to_the_rectangle(float ax, float ay, float bx, float by, bool hit, float cax, float cay, float cbx, float cby)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        // The end points are passed by reference and overwritten with the clipped ones, in the
        // same order: (-10, 5) to (20, 5) becomes (0, 5) to (10, 5).
        Assert.Equal(hit, Utils.LineCollision(new Rect(0, 0, 10, 10), ref a, ref b));
        // After a miss the contents of a and b are not checked, so callers should not rely on
        // them.
        if (hit)
        {
            Assert.Equal(new Vector2(cax, cay), a);
            Assert.Equal(new Vector2(cbx, cby), b);
        }
    }

    [Fact]
    public void LineCollision_agrees_with_a_brute_force_clip_on_random_segments()
    {
        // Segments span -60 to 60 and rectangles lie between -40 and 70, so the samples can
        // include misses, partial overlaps and segments wholly inside.
        var coordinate = Gen.Float[-60f, 60f];
        var gen = Gen.Select(coordinate, coordinate, coordinate, coordinate, Gen.Float[-40f, 20f], Gen.Float[-40f, 20f], Gen.Float[1f, 50f], Gen.Float[1f, 50f]);
        gen.Sample((ax, ay, bx, by, rx, ry, rw, rh) =>
        {
            var rect = new Rect(rx, ry, rw, rh);
            var a0 = new Vector2(ax, ay);
            var b0 = new Vector2(bx, by);
            var (inside, first, last) = BruteForceClip(rect, a0, b0);
            // LineCollision writes to its arguments, so it gets copies; the original ends are
            // still needed for the length.
            var a = a0;
            var b = b0;
            bool hit = Utils.LineCollision(rect, ref a, ref b);
            float length = Vector2.Distance(a0, b0);
            // Sampling misses pieces shorter than a step; those are the only disagreements allowed.
            float step = length / SAMPLES;
            if (!inside)
            {
                // A piece that falls between two neighbouring samples is shorter than one step.
                // The longest segment is about 170 units, so a step is at most about 0.04; the
                // factor 2.5 and the 1e-3 leave room for rounding.
                if (hit) Assert.True(Vector2.Distance(a, b) <= step * 2.5f + 1e-3f, $"clip found {a}..{b}, sampling found nothing");
                return;
            }
            Assert.True(hit, $"sampling found {first}..{last}, the clip nothing");
            // The true entry point lies between the last sample outside and the first one inside,
            // so the two results may differ by one step at most. The same holds for the exit.
            Assert.True(Vector2.Distance(first, a) <= step + 1e-3f, $"start {a} vs {first}");
            Assert.True(Vector2.Distance(last, b) <= step + 1e-3f, $"end {b} vs {last}");
            Assert.True(Inside(rect, a, 1e-3f) && Inside(rect, b, 1e-3f), $"{a}..{b} not inside {rect}");
        }, iter: 20_000, threads: 1);
    }

    /// <summary>
    /// The number of steps, not points: the loop runs from 0 to SAMPLES inclusive, so both ends of
    /// the segment are tested. A lower value widens the allowed error.
    /// </summary>
    const int SAMPLES = 4000;

    /// <summary>
    /// Samples in double precision: a float lerp of a tiny (subnormal) coordinate rounds to -0 near the end and
    /// counts points as on an edge that the segment only touches at its end.
    /// </summary>
    static (bool Inside, Vector2 First, Vector2 Last) BruteForceClip(Rect rect, Vector2 a, Vector2 b)
    {
        int firstIndex = -1, lastIndex = -1;
        for (int i = 0; i <= SAMPLES; i++)
        {
            var (x, y) = Lerp(a, b, i);
            if (x < rect.XMin || x > rect.XMax || y < rect.YMin || y > rect.YMax) continue;
            // A rectangle is convex, so the samples inside form one unbroken run and its first and
            // last index describe it fully. Points on the edge count as inside.
            if (firstIndex < 0) firstIndex = i;
            lastIndex = i;
        }
        if (firstIndex < 0) return (false, default, default);
        return (true, Point(Lerp(a, b, firstIndex)), Point(Lerp(a, b, lastIndex)));
    }

    static (double X, double Y) Lerp(Vector2 a, Vector2 b, int i)
    {
        // The cast is needed: integer division would give 0 for each i below SAMPLES.
        double t = i / (double)SAMPLES;
        // One operand is widened before the subtraction, so the difference is also taken in
        // double.
        return (a.X + ((double)b.X - a.X) * t, a.Y + ((double)b.Y - a.Y) * t);
    }

    static Vector2 Point((double X, double Y) p) => new((float)p.X, (float)p.Y);

    static bool Inside(Rect r, Vector2 p, float slack) =>
        p.X >= r.XMin - slack && p.X <= r.XMax + slack && p.Y >= r.YMin - slack && p.Y <= r.YMax + slack;

    [Fact]
    public void The_grid_hatches_only_the_insets_and_stays_on_the_screen()
    {
        var full = new Rect(0, 0, 540, 960);
        // The safe area runs from y = 34 to 960 - 88 = 872 over the full width, leaving one band
        // at the bottom and one at the top.
        var safe = new Rect(0, 34, 540, 960 - 34 - 88);
        var lines = Utils.SafeAreaGridLines(full, safe, 45f);
        Assert.NotEmpty(lines);
        foreach (var (a, b) in lines)
        {
            Assert.True(Inside(full, a, 1e-2f) && Inside(full, b, 1e-2f), $"{a}..{b} leaves the screen");
            for (int i = 1; i < 10; i++)
            {
                var p = Vector2.Lerp(a, b, i / 10f);
                // The 0.01 margin lets a line touch the edge of the safe area, where the hatching
                // ends.
                bool strictlyInsideSafe = p.X > safe.XMin + 0.01f && p.X < safe.XMax - 0.01f && p.Y > safe.YMin + 0.01f && p.Y < safe.YMax - 0.01f;
                Assert.False(strictlyInsideSafe, $"{p} of {a}..{b} is inside the safe area");
            }
        }
        // Both bands are hatched.
        Assert.Contains(lines, l => l.A.Y < 34 || l.B.Y < 34);
        Assert.Contains(lines, l => l.A.Y > 960 - 88 || l.B.Y > 960 - 88);
    }

    [Fact]
    public void Without_insets_the_grid_draws_nothing()
    {
        var full = new Rect(0, 0, 540, 960);
        Assert.Empty(Utils.SafeAreaGridLines(full, full, 45f));
    }
}
