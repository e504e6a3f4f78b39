/*
 * Runs the built app as a child process without a display and checks what a user or script sees of
 * it: exit code, console text and the files left in the data folder. Each test starts the app,
 * waits for it to exit and only then reads the output, because WaitForExit also drains the output
 * readers. Most tests use AppRunner.Start, which adds --verbose; those about a player's console
 * use StartAsPlayer, which passes the flags unchanged. A temporary folder per test keeps logs and
 * preferences apart.
 */
using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>Start-up paths of the built app that need no display.</summary>
public class StartupTests : IDisposable
{
    static readonly TimeSpan s_runTimeout = TimeSpan.FromSeconds(60);

    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-e2e-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_code_2()
    {
        // The null display makes AppRunner remove DISPLAY from the child's environment, so the
        // outcome is the same on a machine that has a desktop.
        using var app = AppRunner.Start(null, m_dir, "--frames", "5", "--data-dir", m_dir);
        Assert.Equal(2, app.WaitForExit(s_runTimeout));
        Assert.Contains("Spherefront needs a display with OpenGL (GLX). Set DISPLAY or run with --headless.", app.Output);
    }

    [Fact]
    public void Headless_runs_the_frames_without_a_display_and_reports_statistics()
    {
        using var app = AppRunner.Start(null, m_dir, "--headless", "--frames", "120", "--data-dir", m_dir);
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        Assert.Matches(@"120 frames in [0-9.]+ s: [0-9.]+ fps, simulation [0-9.]+ ms/frame, drawing [0-9.]+ ms/frame", app.Output);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_players_console_shows_warnings_and_errors_only_and_verbose_shows_everything(bool verbose)
    {
        var data = Path.Combine(m_dir, verbose ? "verbose" : "quiet");
        string[] args = ["--headless", "--frames", "120", "--data-dir", data, .. verbose ? new[] { "--verbose" } : []];
        // Start would add --verbose by itself, so the quiet case can only be seen through
        // StartAsPlayer.
        using var app = AppRunner.StartAsPlayer(null, m_dir, new Dictionary<string, string>(), args);
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        var logged = File.ReadAllText(Path.Combine(data, "spherefront.log"));
        // The log file has the information lines either way.
        Assert.Contains("first frame drawn", logged);
        Assert.Contains("[Analytics Module]", logged);
        if (verbose) Assert.Contains("first frame drawn", app.Output);
        else Assert.DoesNotMatch(@"\b(INFO|DEBUG)\b", app.Output);
        // The statistics line is expected in both modes, so in the quiet one it must appear
        // without an INFO or DEBUG tag.
        Assert.Matches(@"120 frames in [0-9.]+ s", app.Output);
    }

    [Fact]
    public void A_headless_start_up_without_its_room_service_says_offline_once_on_the_console()
    {
        // FreePort has just released this port, so nothing is expected to answer there and the
        // room service looks unreachable.
        string nowhere = $"http://127.0.0.1:{AppRunner.FreePort()}/";
        var data = Path.Combine(m_dir, "offline");
        using var app = AppRunner.StartAsPlayer(null, m_dir, new Dictionary<string, string>(),
            "--headless", "--scene", "LoginScene", "--server", nowhere, "--seconds", "25", "--data-dir", data);
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        // Single fails on no warning and on two alike, so repeated attempts must not repeat the
        // message. The address is escaped because its dots would otherwise match any character.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(app.Output, $"WARN Offline: the room service at {System.Text.RegularExpressions.Regex.Escape(nowhere)} cannot be reached"));
        Assert.DoesNotMatch(@"\b(INFO|DEBUG)\b", app.Output);
    }

    [Fact]
    public void Quitting_writes_the_preferences_to_the_data_folder()
    {
        var data = Path.Combine(m_dir, "fresh");
        using var app = AppRunner.Start(null, m_dir, "--headless", "--frames", "3", "--data-dir", data);
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        // Parse throws on an empty or cut-off file, so this proves complete JSON; the check of the
        // root then rules out an array or a bare value.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")));
        Assert.Equal(System.Text.Json.JsonValueKind.Object, json.RootElement.ValueKind);
    }

    [Fact]
    public void A_full_disk_under_the_log_keeps_the_final_output_and_the_exit_code()
    {
        // /dev/full answers every write with "no space left on device", as a full file system does.
        var data = Path.Combine(m_dir, "full");
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, "spherefront.log"), "/dev/full");
        using var app = AppRunner.Start(null, m_dir, "--headless", "--frames", "30", "--data-dir", data);
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        Assert.Matches(@"30 frames in [0-9.]+ s", app.Output);
        Assert.Contains("cannot be written", app.Output);
        // The failing log must not take the other files with it: the preferences are still
        // written.
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")));
    }

    [Fact]
    public void Headless_seconds_limit_counts_game_time()
    {
        // 1/60 s per frame: two seconds of game time are 120 frames, whatever the machine's speed.
        using var app = AppRunner.Start(null, m_dir, "--headless", "--seconds", "2", "--data-dir", m_dir);
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        // Two seconds at 60 frames each make 120, and 121 leaves room for one extra frame. The
        // word boundary keeps a count such as 1120 from matching.
        Assert.Matches(@"\b12[01] frames in", app.Output);
    }

    [Theory]
    [InlineData("unknown option --no-such-flag", "--no-such-flag")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--seed is out of range", "--seed", "99999999999")]
    [InlineData("/etc/hostname is a file, not a folder", "--screenshot", "/etc/hostname/a.png")]
    public void A_bad_command_line_is_explained_and_exits_with_code_2(string message, params string[] args)
    {
        // Start appends --verbose, so the second case runs as "--scene --verbose": the app has to
        // refuse a flag as the value of another option.
        using var app = AppRunner.Start(null, m_dir, args);
        Assert.Equal(2, app.WaitForExit(s_runTimeout));
        // A missing display also gives code 2, so the message is what shows which error was met.
        Assert.Contains(message, app.Output);
        Assert.Single(app.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_unknown_scene_names_the_known_ones()
    {
        using var app = AppRunner.Start(null, m_dir, "--headless", "--scene", "Nowhere", "--frames", "1", "--data-dir", m_dir);
        Assert.Equal(2, app.WaitForExit(s_runTimeout));
        Assert.Contains("there is no scene \"Nowhere\"", app.Output);
        Assert.Contains("Arena", app.Output);
    }

    [Fact]
    public void Help_lists_the_flags_and_exits_cleanly()
    {
        using var app = AppRunner.Start(null, m_dir, "--help");
        Assert.Equal(0, app.WaitForExit(s_runTimeout));
        Assert.Contains("--screenshot <FILE>", app.Output);
        Assert.Contains("--headless", app.Output);
    }
}
