using Spherefront.EndToEnd.Tests.Support;

namespace Spherefront.EndToEnd.Tests;

/// <summary>A player's windowed run, as started from a terminal: the console carries only the game's own lines.</summary>
public sealed class WindowConsoleTests : IDisposable
{
    static readonly TimeSpan s_runTimeout = TimeSpan.FromSeconds(90);

    readonly string m_dir = Directory.CreateTempSubdirectory("spherefront-console-e2e-").FullName;

    public void Dispose() => Directory.Delete(m_dir, recursive: true);

    [WindowFact]
    public void A_window_on_a_software_GL_keeps_the_console_free_of_driver_notices()
    {
        using var display = XvfbDisplay.Start();
        using var app = AppRunner.StartAsPlayer(display.Name, m_dir, new Dictionary<string, string>(),
            "--frames", "30", "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(app.WaitForExit(s_runTimeout) == 0, app.Output);
        Assert.Matches(@"30 frames in [0-9.]+ s", app.Output);
        // Under Xvfb the GL is Mesa's llvmpipe, where the game turns on Mesa's GL thread through the environment.
        Assert.DoesNotContain("ATTENTION", app.Output);
        Assert.DoesNotMatch(@"\b(INFO|DEBUG)\b", app.Output);
    }
}
