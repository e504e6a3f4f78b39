using Spherefront.App;

namespace Spherefront.App.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Steady_figures_leave_the_warm_up_out_and_report_the_slow_tail()
    {
        double now = 0;
        var stats = new FrameStats(() => now);
        // A slow start (loading), then 100 frames at 10 ms with every tenth one at 30 ms and one of 50 ms.
        for (int i = 0; i < FrameStats.WARM_UP_FRAMES; i++)
        {
            now += 0.1;
            stats.Add(simulationMs: 50, drawingMs: 50);
        }
        for (int i = 0; i < 100; i++)
        {
            now += i == 50 ? 0.050 : i % 10 == 9 ? 0.030 : 0.010;
            stats.Add(simulationMs: 4, drawingMs: 7, pacingMs: 1);
        }

        var steady = stats.SteadySummary();

        // 100 frames in 1.24 s; the 95th percentile falls among the 30 ms frames.
        Assert.Equal("steady (frames 61-160): 80.6 fps, 95% of frames within 30.00 ms, longest 50.00 ms, simulation 4.00 ms/frame, drawing 6.00 ms/frame", steady);
        Assert.StartsWith("160 frames in 7.24 s: 22.1 fps", stats.Summary());
    }

    [Fact]
    public void Intervals_report_each_part_of_a_long_run_on_its_own()
    {
        double now = 0;
        var stats = new FrameStats(() => now);
        var lines = new List<string>();
        // A quick lobby (10 ms frames), then a slow battle (50 ms frames, one of 200 ms: 100 frames in 5.15 s).
        for (int i = 0; i < 250; i++)
        {
            now += i < 100 ? 0.010 : i == 180 ? 0.200 : 0.050;
            stats.Add(simulationMs: i < 100 ? 1 : 20, drawingMs: i < 100 ? 2 : 25, pacingMs: i < 100 ? 0 : 3);
            if (stats.TakeInterval(100) is { } line) lines.Add(line);
        }

        Assert.Equal(
        [
            "frames 1-100: 100.0 fps, 10.00 ms/frame, longest 10.00 ms, simulation 1.00 ms/frame, drawing 2.00 ms/frame, pacing 0.00 ms/frame",
            "frames 101-200: 19.4 fps, 51.50 ms/frame, longest 200.00 ms, simulation 20.00 ms/frame, drawing 22.00 ms/frame, pacing 3.00 ms/frame",
        ], lines);
        // The last 50 frames wait for a full interval.
        Assert.Null(stats.TakeInterval(100));
    }

    [Fact]
    public void A_run_no_longer_than_its_warm_up_has_no_steady_figures()
    {
        double now = 0;
        var stats = new FrameStats(() => now);
        for (int i = 0; i < FrameStats.WARM_UP_FRAMES + 1; i++)
        {
            now += 0.016;
            stats.Add(1, 1);
        }
        Assert.Null(stats.SteadySummary());
    }
}
