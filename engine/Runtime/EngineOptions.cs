namespace Spherefront.Engine;

/// <summary>How the app wants the engine to run. The app parses its command line into this.</summary>
public sealed record EngineOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>Where preferences and the log file live; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Simulated screen insets (a notch); null means the whole screen is safe.</summary>
    public SafeAreaInsets? SafeArea { get; init; }
    public int? Seed { get; init; }
    /// <summary>When set, every frame advances exactly this many seconds whatever the clock says (headless runs, tests).</summary>
    public double? FixedFrameTime { get; init; }
    public float FixedDeltaTime { get; init; } = 0.02f;
    /// <summary>Longest frame delta taken from the clock, so one slow frame cannot pile up fixed steps.</summary>
    public float MaxFrameDelta { get; init; } = 0.1f;
    public bool ConsoleLog { get; init; } = true;
    /// <summary>The least level the console shows; the log file always gets everything from <see cref="MinimumLogLevel"/> up.</summary>
    public LogLevel ConsoleLogLevel { get; init; } = LogLevel.Debug;
    /// <summary>Keep every log entry in memory (see <see cref="Log.Captured"/>).</summary>
    public bool CaptureLog { get; init; }
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Debug;
    /// <summary>The application's name for services that ask; null takes the entry assembly's name.</summary>
    public string? ProductName { get; init; }
    /// <summary>The application's version; null takes the entry assembly's informational version.</summary>
    public string? Version { get; init; }
    /// <summary>Draw the debugging lines components submit (overlays such as the safe area's).</summary>
    public bool DebugLines { get; init; }
    /// <summary>The advertising identifier the platform reports; null: the platform has none to give (a desktop).</summary>
    public string? AdvertisingIdentifier { get; init; }

    public const string PREFERENCES_FILE = "preferences.json";
    public const string LOG_FILE = "spherefront.log";

    /// <summary>The per-user data folder: $XDG_DATA_HOME/Spherefront, else ~/.local/share/Spherefront.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Spherefront");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Spherefront");
    }
}
