using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>The real app in a real window on a private Xvfb display.</summary>
public class ArenaWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    static readonly TimeSpan s_runTimeout = TimeSpan.FromSeconds(90);

    readonly XvfbFixture m_x;
    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-e2e-").FullName;

    public ArenaWindowTests(XvfbFixture x) => m_x = x;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    /// <summary>The arena scene itself, so these checks don't depend on what the battle draws over it.</summary>
    string[] Args(params string[] extra) => ["--scene", "Arena", "--data-dir", Path.Combine(m_dir, "data"), .. extra];

    [WindowFact]
    public void Screenshot_shows_the_lit_globe_on_a_dark_sky()
    {
        var shot = Path.Combine(m_dir, "shots", "arena.png");
        using var app = AppRunner.Start(m_x.Display.Name, m_dir, Args("--screenshot", shot, "--frames", "20", "--render-stats"));
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        Assert.Contains("fps", app.Output);
        // What was submitted: the arena's meshes, and the globe among them by name.
        Assert.Matches(@"rendering per frame: [1-9][0-9]* draw calls, [1-9][0-9]* instances, [1-9][0-9]* vertices, [1-9][0-9]* triangles", app.Output);
        Assert.Matches(@"\nGlobe +[1-9]", app.Output);

        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var (r, g, b) = png.Average(270, 480, 6);
        Assert.True(g > r && g > b && g > 90, $"centre should be lit green grass, was ({r:F0},{g:F0},{b:F0})");
        foreach (var (x, y) in new[] { (4, 4), (535, 4), (4, 955), (535, 955) })
        {
            var (cr, cg, cb) = png.Average(x, y, 3);
            Assert.True(cr + cg + cb < 3 * 60 && cb >= cr, $"corner ({x},{y}) should be dark navy sky, was ({cr:F0},{cg:F0},{cb:F0})");
        }
        // Nothing but the requested file: no stray raylib screenshot next to it or in the working folder.
        Assert.Empty(Directory.GetFiles(m_dir, "screenshot*.png", SearchOption.AllDirectories));
    }

    [WindowFact]
    public void The_default_start_draws_the_globe_behind_its_interface()
    {
        var shot = Path.Combine(m_dir, "start.png");
        using var app = AppRunner.Start(m_x.Display.Name, m_dir, "--data-dir", Path.Combine(m_dir, "data"), "--screenshot", shot, "--frames", "20");
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        // The login screen: the planet's grass fills the lower part, below the play button.
        var (r, g, b) = PngImage.Load(shot).Average(140, 800, 4);
        Assert.True(g > r && g > b, $"the globe's grass should show left of centre, was ({r:F0},{g:F0},{b:F0})");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_the_reason()
    {
        // The folder exists, so the path passes the command line; /proc takes no new files, even from root.
        using var app = AppRunner.Start(m_x.Display.Name, m_dir, Args("--screenshot", "/proc/a.png", "--frames", "3"));
        Assert.Equal(1, app.WaitForExit(s_runTimeout));
        Assert.Contains("Could not write screenshot /proc/a.png", app.Output);
        Assert.DoesNotContain("at Spherefront.Engine.RaylibBackend.Rendering.ScreenshotWriter", app.Output);
    }

    [WindowFact(DrivesInput = true)]
    public void Dragging_the_pointer_turns_the_view()
    {
        var still = Path.Combine(m_dir, "still.png");
        var turned = Path.Combine(m_dir, "turned.png");
        // 60 fps pacing: 360 frames leave about 6 s for the drag, with room for a slow, busy machine.
        using (var app = AppRunner.Start(m_x.Display.Name, m_dir, Args("--screenshot", still, "--frames", "30")))
            Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        using (var app = AppRunner.Start(m_x.Display.Name, m_dir, Args("--screenshot", turned, "--frames", "360", "--log-input")))
        {
            var xdo = new XdoDriver(m_x.Display.Name, app);
            xdo.WaitForWindow("Spherefront", TimeSpan.FromSeconds(30), app);
            app.WaitForFirstFrame(s_runTimeout);
            xdo.WakePointer(150, 480);
            xdo.Drag(150, 480, 390, 420, steps: 12);
            Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        }
        var a = PngImage.Load(still);
        var b = PngImage.Load(turned);
        // The globe has turned: a good share of its pixels changed colour.
        int changed = 0, total = 0;
        for (int y = 300; y < 660; y += 6)
            for (int x = 90; x < 450; x += 6)
            {
                var (r1, g1, b1) = a.Pixel(x, y);
                var (r2, g2, b2) = b.Pixel(x, y);
                total++;
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30) changed++;
            }
        Assert.True(changed > total / 5, $"only {changed} of {total} sampled globe pixels changed after the drag");
    }

    [WindowFact(DrivesInput = true)]
    public void A_resized_window_draws_at_its_new_size_with_the_globe_in_view()
    {
        var shot = Path.Combine(m_dir, "square.png");
        using var app = AppRunner.Start(m_x.Display.Name, m_dir, Args("--screenshot", shot, "--frames", "240"));
        var xdo = new XdoDriver(m_x.Display.Name);
        xdo.ResizeWindow(xdo.WaitForWindow("Spherefront", TimeSpan.FromSeconds(30), app), 540, 540);
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        var png = PngImage.Load(shot);
        Assert.Equal((540, 540), (png.Width, png.Height));
        var (r, g, b) = png.Average(270, 300, 6);
        Assert.True(g > r && g > b, $"globe should be in the middle, was ({r:F0},{g:F0},{b:F0})");
        // Top and bottom edges in the middle: the bases fit above and below the globe, the sky shows.
        foreach (var (x, y) in new[] { (4, 4), (535, 535), (4, 270), (535, 270) })
        {
            var (cr, cg, cb) = png.Average(x, y, 2);
            Assert.True(cr + cg + cb < 3 * 60, $"({x},{y}) should be sky, was ({cr:F0},{cg:F0},{cb:F0})");
        }
    }

    [WindowFact(DrivesInput = true)]
    public void F12_writes_no_stray_screenshot_and_escape_does_not_close()
    {
        // About 6 s of frames: the presses must land while it runs.
        using var app = AppRunner.Start(m_x.Display.Name, m_dir, Args("--frames", "360", "--log-input"));
        var xdo = new XdoDriver(m_x.Display.Name, app);
        xdo.WaitForWindow("Spherefront", TimeSpan.FromSeconds(30), app);
        app.WaitForFirstFrame(s_runTimeout);
        xdo.WakePointer(270, 480);
        xdo.PressKey("F12");
        xdo.PressKey("Escape");
        Thread.Sleep(300);
        Assert.False(app.HasExited, "Escape must not close the window");
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        Assert.Empty(Directory.GetFiles(m_dir, "*.png", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(AppRunner.AppDll())!, "screenshot*.png"));
    }
}
