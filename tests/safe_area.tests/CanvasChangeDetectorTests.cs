/*
 * Checks when a CanvasChangeDetector raises OnChanged: on its first frame, on scale, size or
 * position changes of at least one unit, and when the screen turns. Except for the first-frame
 * test, each test starts from Setup, makes its changes, runs a frame and counts the entries in the
 * report list. Setup hands the running fixture over to the test, which must dispose it, hence the
 * "using var owned" after each deconstruction.
 */
using System.Numerics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Ovlan.SafeArea.Tests;

public class CanvasChangeDetectorTests
{
    /// <summary>A detector on a plain rectangle (not a canvas), so nothing but the test moves it.</summary>
    static (SafeAreaFixture Fixture, CanvasChangeDetector Detector, RectTransform Rect, List<int> Reports) Setup(int width = 540, int height = 960)
    {
        var f = new SafeAreaFixture(width: width, height: height);
        var rect = UiObjects.Create("Panel", null);
        rect.SizeDelta = new Vector2(400, 300);
        var detector = rect.SceneObject.AddComponent<CanvasChangeDetector>();
        var reports = new List<int>();
        detector.OnChanged += () => reports.Add(f.Runtime.Clock.FrameCount);
        // The detector reports on its first frame whatever happens, so that report is used up and
        // cleared here. Without this, every later count would be one too high.
        f.Runtime.RunFrame();
        reports.Clear();
        return (f, detector, rect, reports);
    }

    [Fact]
    public void The_first_frame_always_reports_a_change()
    {
        using var f = new SafeAreaFixture();
        var detector = f.Canvas.SceneObject.AddComponent<CanvasChangeDetector>();
        int reports = 0;
        detector.OnChanged += () => reports++;
        f.Runtime.RunFrame();
        Assert.Equal(1, reports);
        f.Runtime.RunFrames(3);
        Assert.Equal(1, reports);
    }

    /// <summary>
    /// The scale starts at 1, so 1.99 is a change of 0.99 and stays silent, while 2 and 0 both
    /// differ by exactly 1.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.99f, false)]
    [InlineData(2f, true)]
    [InlineData(0f, true)]
    public void A_scale_change_counts_from_one_unit_on(float scale, bool reported)
    {
        var (f, _, rect, reports) = Setup();
        using var owned = f;
        rect.LocalScale = new Vector3(scale, 1f, 1f);
        f.Runtime.RunFrame();
        Assert.Equal(reported, reports.Count == 1);
    }

    /// <summary>
    /// The size of the change counts, not its direction: shrinking by 1 is reported just as moving
    /// up by 1 is.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(-1f, 0f, true)]
    public void Size_and_position_changes_count_from_one_unit_on(float grow, float move, bool reported)
    {
        var (f, _, rect, reports) = Setup();
        using var owned = f;
        rect.SizeDelta += new Vector2(grow, 0);
        rect.AnchoredPosition += new Vector2(0, move);
        f.Runtime.RunFrame();
        Assert.Equal(reported, reports.Count == 1);
    }

    [Fact]
    public void Turning_the_screen_is_reported_even_when_the_size_hardly_changes()
    {
        // 600 × 600 is portrait (at least as tall as wide); one pixel less in height is landscape.
        var (f, _, _, reports) = Setup(600, 600);
        using var owned = f;
        f.Backend.Screen = new ScreenInfo(600, 599, 160);
        f.Runtime.RunFrame();
        Assert.Single(reports);
        f.Runtime.RunFrame();
        Assert.Single(reports);
    }

    [Fact]
    public void Unsubscribed_callbacks_are_not_called()
    {
        var (f, detector, rect, reports) = Setup();
        using var owned = f;
        int other = 0;
        void Count() => other++;
        detector.OnChanged += Count;
        detector.OnChanged -= Count;
        rect.SizeDelta += new Vector2(10, 0);
        f.Runtime.RunFrame();
        // The remaining subscriber proves that the change was raised, so the zero below comes from
        // unsubscribing and not from a silent detector.
        Assert.Single(reports);
        Assert.Equal(0, other);
    }
}
