/*
 * Pins down how AppOptions.Parse turns command-line arguments into typed options. Parsing ends in
 * one of three ways here: an options object with values and defaults, an OptionsException with a
 * one-line message, or an options object whose Warnings name flags the run would ignore. The tests
 * pass argument arrays straight to Parse; one also creates a real temporary file, since screenshot
 * paths are checked against the disk.
 */
using Game;
using Spherefront.App;
using Spherefront.Engine;

namespace Spherefront.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Parses_every_flag_with_its_value()
    {
        // The seed -7 shows that a value may start with a single dash, while a token such as
        // --headless after an option counts as a missing value.
        var o = AppOptions.Parse([
            "--scene", "LobbyScene", "--bots", "both", "--seed", "-7", "--window", "720x1280",
            "--safe-area", "0,0,34,44", "--safe-area-overlay", "--screenshot", "/tmp/a.png", "--frames", "12", "--seconds", "2.5",
            "--data-dir", "/tmp/d", "--server", "http://localhost:5000", "--debug-menu", "--stress", "300",
            "--advertising-id", "38400000-8cf0-11bd-b23e-10b96e40000d", "--fps", "0", "--vsync", "--no-msaa", "--render-stats",
            "--log-input",
        ]);
        Assert.Equal("LobbyScene", o.Scene);
        Assert.Equal(BotSides.Both, o.Bots);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(new SafeAreaInsets(0, 0, 34, 44), o.SafeArea);
        Assert.True(o.SafeAreaOverlay);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal(12, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("http://localhost:5000", o.ServerUrl);
        Assert.True(o.DebugMenu);
        Assert.Equal("38400000-8cf0-11bd-b23e-10b96e40000d", o.AdvertisingId);
        Assert.Equal(300, o.Stress);
        // Zero is a valid --fps value, unlike --frames, which must be at least 1.
        Assert.Equal(0, o.TargetFps);
        Assert.True(o.VSync);
        Assert.False(o.Multisample);
        Assert.True(o.RenderStats);
        Assert.True(o.LogInput);
        // --headless gets its own Parse call because it is rejected together with --screenshot,
        // which the long list contains.
        Assert.True(AppOptions.Parse(["--headless"]).Headless);
    }

    [Fact]
    public void Defaults_match_the_portrait_window_and_an_enemy_bot()
    {
        var o = AppOptions.Parse([]);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(BotSides.Enemy, o.Bots);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.Equal(60, o.TargetFps);
        // Multisample has three states: null when neither flag is given, which leaves the
        // renderer's default in force, true for --msaa and false for --no-msaa.
        Assert.Null(o.Multisample);
        Assert.False(o.RenderStats);
        Assert.False(o.LogInput);
        Assert.False(o.SafeAreaOverlay);
    }

    [Theory]
    [InlineData(true, "--msaa")]
    [InlineData(false, "--no-msaa")]
    public void Multisampling_flags_override_the_renderer_default(bool expected, params string[] args) =>
        Assert.Equal(expected, AppOptions.Parse(args).Multisample);

    [Fact]
    public void A_screenshot_without_a_frame_count_gets_the_default_count()
    {
        Assert.Equal(AppOptions.DEFAULT_SCREENSHOT_FRAMES, AppOptions.Parse(["--screenshot", "x.png"]).Frames);
        Assert.Equal(5, AppOptions.Parse(["--screenshot", "x.png", "--frames", "5"]).Frames);
    }

    [Fact]
    public void Accepts_the_equals_form()
    {
        // --frames=3 means the same as --frames 3, but a flag without a value rejects this form,
        // as with --headless=yes.
        var o = AppOptions.Parse(["--frames=3", "--bots=none"]);
        Assert.Equal(3, o.Frames);
        Assert.Equal(BotSides.None, o.Bots);
    }

    /// <summary>
    /// 3000000000 is above the int maximum of 2147483647, so it gives a range error, while ten and
    /// 1.5 are not whole numbers at all. Repeating an option is an error; the last one does not
    /// win. The /proc row relies on that folder being there, as on Linux.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fly", "--fly")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames must be at least 1", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("--bots must be both, enemy or none", "--bots", "all")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "540")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "0x960")]
    [InlineData("--safe-area needs four whole pixel insets", "--safe-area", "1,2,3")]
    [InlineData("--safe-area needs four whole pixel insets", "--safe-area", "1,2,-3,4")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--seconds needs a positive number", "--seconds", "-1")]
    [InlineData("--server needs an http or https URL", "--server", "localhost")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--seed is out of range: it must be from -2147483648 to 2147483647, not 99999999999", "--seed", "99999999999")]
    [InlineData("--frames is out of range", "--frames", "3000000000")]
    [InlineData("--seed needs a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("--headless is given more than once", "--headless", "--headless")]
    [InlineData("--msaa and --no-msaa contradict each other", "--msaa", "--no-msaa")]
    [InlineData("unknown option --hedless (did you mean --headless?)", "--hedless")]
    [InlineData("unexpected argument \"battle\"", "battle")]
    [InlineData("--screenshot /proc is a folder", "--screenshot", "/proc")]
    public void Rejects_bad_input_with_a_clear_message(string expected, params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => AppOptions.Parse(args));
        // Comparing only the start lets a row leave out the rest of a longer message.
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_screenshot_under_a_file_names_the_file()
    {
        // GetTempFileName creates an empty file on disk, so the path below runs through a file
        // where a folder would have to be.
        var file = Path.GetTempFileName();
        try
        {
            // Neither sub nor a.png exists; the message must name the existing file that blocks
            // the path, not the missing folder.
            var e = Assert.Throws<OptionsException>(() => AppOptions.Parse(["--screenshot", Path.Combine(file, "sub", "a.png")]));
            Assert.Equal($"--screenshot {Path.Combine(file, "sub", "a.png")}: {file} is a file, not a folder", e.Message);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Parsing succeeds in these cases and only adds to Warnings. Whether a flag warns depends on
    /// the others: --data-dir warns with --headless alone, but not once --frames 5 is added.
    /// </summary>
    [Theory]
    [InlineData("--data-dir has no effect on a plain --headless battle", "--headless", "--data-dir", "/tmp/d")]
    [InlineData("--render-stats has no effect with --headless", "--headless", "--frames", "5", "--render-stats")]
    [InlineData("--fps has no effect with --headless", "--headless", "--seconds", "1", "--fps", "30")]
    [InlineData("--log-input has no effect with --headless", "--headless", "--seconds", "1", "--log-input")]
    [InlineData("--render-stats has no effect without --frames or --seconds", "--render-stats")]
    public void Flags_the_run_ignores_are_warned_about(string expected, params string[] args) =>
        Assert.Contains(AppOptions.Parse(args).Warnings, w => w.StartsWith(expected));

    [Fact]
    public void Flags_the_run_reads_give_no_warning()
    {
        Assert.Empty(AppOptions.Parse(["--headless", "--frames", "5", "--data-dir", "/tmp/d", "--bots", "both"]).Warnings);
        Assert.Empty(AppOptions.Parse(["--headless", "--seed", "3", "--bots", "none"]).Warnings);
        Assert.Empty(AppOptions.Parse(["--frames", "5", "--render-stats", "--no-msaa"]).Warnings);
    }

    /// <summary>
    /// Without --help the value ten would throw, as --frames needs a whole number; a request for
    /// help has to get through all the same.
    /// </summary>
    [Fact]
    public void Help_skips_the_checks_of_the_other_flags() =>
        Assert.True(AppOptions.Parse(["--help", "--frames", "ten"]).Help);

    [Fact]
    public void Help_lists_every_flag()
    {
        var help = AppOptions.HelpText();
        // The list is written out by hand, so a new flag is checked only once it is added here.
        foreach (var flag in new[] { "--scene", "--headless", "--bots", "--seed", "--window", "--safe-area", "--screenshot",
                     "--frames", "--seconds", "--data-dir", "--server", "--debug-menu", "--advertising-id", "--stress", "--msaa", "--no-msaa", "--render-stats",
                     "--safe-area-overlay", "--log-input" })
            Assert.Contains(flag, help);
    }
}
