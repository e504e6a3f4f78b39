using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>
/// The battle on a simulated notched phone, portrait and landscape: no interface pixel may fall in the notch
/// or home-bar bands that <c>--safe-area</c> cuts off, while the interface does reach the safe edge next to
/// them. The 3D scene may (and does) draw under the bands; only the sky's stars are there otherwise, so an
/// "interface pixel" is a bright or strongly coloured one, counted with a small allowance for stars.
/// Screenshots stay in the temp folder "spherefront-safe-area-shots" for a human look.
/// </summary>
public sealed class SafeAreaTests : IClassFixture<LargeXvfbFixture>, IDisposable
{
    static readonly TimeSpan s_runTimeout = TimeSpan.FromSeconds(120);
    // Stars are single dim pixels or small specks; text or a bar in a band is hundreds of pixels.
    const int STAR_ALLOWANCE = 40;
    const int MIN_INTERFACE_PIXELS = 300;

    readonly LargeXvfbFixture m_x;
    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-safe-area-e2e-").FullName;

    public SafeAreaTests(LargeXvfbFixture x) => m_x = x;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    static string ShotsDir => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "spherefront-safe-area-shots")).FullName;

    readonly record struct Band(string Name, int X0, int Y0, int X1, int Y1);

    /// <param name="turnTo">When set, the window is resized to this size while the battle runs.</param>
    PngImage Battle(string name, string window, string insets, (int Width, int Height)? turnTo = null, string frames = "150", params string[] more)
    {
        var shot = Path.Combine(ShotsDir, name + ".png");
        string[] args = ["--scene", "GameScene", "--bots", "both", "--seed", "3", "--window", window, "--safe-area", insets,
            "--data-dir", Path.Combine(m_dir, "data"), "--screenshot", shot, "--frames", frames, .. more];
        using var app = AppRunner.Start(m_x.Display.Name, m_dir, args);
        if (turnTo is var (w, h))
        {
            var xdo = new XdoDriver(m_x.Display.Name);
            xdo.ResizeWindow(xdo.WaitForWindow("Spherefront", TimeSpan.FromSeconds(30), app), w, h);
        }
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        return PngImage.Load(shot);
    }

    static bool IsInterface((byte R, byte G, byte B) c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        return max > 150 || max - min > 90;
    }

    static int InterfacePixels(PngImage image, Band band)
    {
        int n = 0;
        for (int y = band.Y0; y < band.Y1; y++)
            for (int x = band.X0; x < band.X1; x++)
                if (IsInterface(image.Pixel(x, y))) n++;
        return n;
    }

    static void AssertClear(PngImage image, params Band[] bands)
    {
        foreach (var band in bands)
        {
            int n = InterfacePixels(image, band);
            Assert.True(n <= STAR_ALLOWANCE, $"{n} interface pixels in the {band.Name} band");
        }
    }

    static void AssertReached(PngImage image, Band band)
    {
        int n = InterfacePixels(image, band);
        Assert.True(n >= MIN_INTERFACE_PIXELS, $"only {n} interface pixels just inside the safe area's {band.Name} edge: is the interface showing?");
    }

    [WindowFact]
    public void A_notched_portrait_phone_keeps_the_interface_out_of_the_notch_and_the_home_bar()
    {
        // 60 pixels of notch at the top, 40 of home bar at the bottom.
        var image = Battle("portrait", "540x960", "0,0,40,60");
        Assert.Equal((540, 960), (image.Width, image.Height));
        AssertClear(image, new Band("notch", 0, 0, 540, 60), new Band("home bar", 0, 920, 540, 960));
        AssertReached(image, new Band("top", 0, 60, 540, 160));
        // Left of the globe, where only the soldier icon and its label are.
        AssertReached(image, new Band("bottom", 40, 700, 200, 920));
    }

    [WindowFact]
    public void A_notched_landscape_phone_keeps_the_interface_out_of_both_side_bands()
    {
        // Turned on its side the notch is on the left; the right is cut as much, as phones report it.
        var image = Battle("landscape", "960x540", "60,60,30,0");
        Assert.Equal((960, 540), (image.Width, image.Height));
        AssertClear(image, new Band("left (notch)", 0, 0, 60, 540), new Band("right", 900, 0, 960, 540));
        AssertReached(image, new Band("left", 60, 0, 200, 100));
        AssertReached(image, new Band("right", 760, 100, 900, 500));
    }

    [WindowFact(DrivesInput = true)]
    public void Turning_the_window_mid_battle_moves_the_safe_area_to_the_new_insets()
    {
        // 60 pixels are 111.5 canvas units at 600 × 1000 but 120 at 960 × 540: a layout left from before the turn
        // would put the safe area's edge four pixels off. The overlay's green outline shows where it is.
        var image = Battle("turned", "600x1000", "60,60,30,0", turnTo: (960, 540), frames: "240", "--safe-area-overlay");
        Assert.Equal((960, 540), (image.Width, image.Height));
        var outlined = GreenColumns(image);
        Assert.True(outlined.Count > 0 && outlined.All(x => x is >= 59 and <= 61 or >= 899 and <= 901),
            $"safe area outlined at x = {string.Join(", ", outlined)}; expected 60 and 900");
        Assert.Contains(outlined, x => x <= 61);
        Assert.Contains(outlined, x => x >= 899);
    }

    /// <summary>Columns that are pure green over most of their height: the vertical edges of the overlay's outline.</summary>
    static List<int> GreenColumns(PngImage image)
    {
        var columns = new List<int>();
        for (int x = 0; x < image.Width; x++)
        {
            int green = 0;
            for (int y = 0; y < image.Height; y++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (g > 200 && r < 80 && b < 80) green++;
            }
            if (green > image.Height * 0.8) columns.Add(x);
        }
        return columns;
    }
}
