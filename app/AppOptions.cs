using System.Globalization;
using Game;
using Spherefront.Engine;

namespace Spherefront.App;

/// <summary>Everything the command line can set.</summary>
public sealed class AppOptions
{
    public const int DEFAULT_SCREENSHOT_FRAMES = 60;

    public bool Help { get; private set; }
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    public BotSides Bots { get; private set; } = BotSides.Enemy;
    public int? Seed { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public SafeAreaInsets? SafeArea { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Stop after this many frames (and print frame statistics).</summary>
    public int? Frames { get; private set; }
    /// <summary>Stop after this much game time.</summary>
    public double? Seconds { get; private set; }
    public string? DataDir { get; private set; }
    public string? ServerUrl { get; private set; }
    public bool DebugMenu { get; private set; }
    public int? Stress { get; private set; }
    /// <summary>Frame rate the window paces to; 0 runs unthrottled.</summary>
    public int TargetFps { get; private set; } = 60;
    public bool VSync { get; private set; }
    /// <summary>Null leaves multisampling to the backend: on, except on a software renderer.</summary>
    public bool? Multisample { get; private set; }
    /// <summary>Print what was drawn per mesh at the end of a limited run.</summary>
    public bool RenderStats { get; private set; }

    public static readonly (string Flag, string Argument, string Help)[] FLAGS =
    [
        ("--help", "", "show this help and exit"),
        ("--scene", "NAME", "open this scene first"),
        ("--headless", "", "run without a window, fixed 1/60 s frames as fast as possible; alone it plays one battle to its end"),
        ("--bots", "both|enemy|none", "which sides a bot plays (default enemy)"),
        ("--seed", "N", "random seed for a reproducible battle"),
        ("--window", "WxH", "window size in pixels (default 540x960)"),
        ("--safe-area", "L,R,B,T", "simulate a notched phone: whole-pixel insets from the left, right, bottom and top edges"),
        ("--screenshot", "FILE", $"write a PNG of the last frame (with --frames N; default {DEFAULT_SCREENSHOT_FRAMES} frames)"),
        ("--frames", "N", "run N frames, print frame statistics and exit"),
        ("--seconds", "S", "stop after S seconds of game time"),
        ("--data-dir", "DIR", "folder for stored data (default: the per-user data folder)"),
        ("--server", "URL", "room service to use instead of the embedded one"),
        ("--debug-menu", "", "enable the debug menu"),
        ("--stress", "N", "stress test size"),
        ("--fps", "N", "target frame rate of the window (default 60, 0 = unthrottled)"),
        ("--vsync", "", "wait for the display's refresh"),
        ("--msaa", "", "turn 4x multisampling on (default: on, except on a software renderer)"),
        ("--no-msaa", "", "turn multisampling off"),
        ("--render-stats", "", "with --frames: also print draw calls, vertices and triangles per mesh"),
    ];

    public static string HelpText()
    {
        var lines = new List<string> { "Usage: spherefront [options]", "", "Options:" };
        int width = FLAGS.Max(f => (f.Flag + " " + f.Argument).Length);
        foreach (var (flag, arg, help) in FLAGS)
            lines.Add($"  {(flag + " " + arg).TrimEnd().PadRight(width)}  {help}");
        return string.Join(Environment.NewLine, lines);
    }

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string raw = args[i];
            string flag = raw;
            string? inline = null;
            int eq = raw.IndexOf('=');
            if (raw.StartsWith("--") && eq > 0)
            {
                flag = raw[..eq];
                inline = raw[(eq + 1)..];
            }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--"))
                    throw new OptionsException($"{flag} needs a value");
                return args[++i];
            }
            void NoValue()
            {
                if (inline != null) throw new OptionsException($"{flag} takes no value");
            }

            switch (flag)
            {
                case "--help": case "-h": NoValue(); o.Help = true; break;
                case "--scene": o.Scene = NonEmpty(flag, Value()); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--bots": o.Bots = ParseBots(Value()); break;
                case "--seed": o.Seed = ParseInt(flag, Value(), int.MinValue); break;
                case "--window": (o.WindowWidth, o.WindowHeight) = ParseSize(Value()); break;
                case "--safe-area": o.SafeArea = ParseInsets(Value()); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(flag, Value()); break;
                case "--frames": o.Frames = ParseInt(flag, Value(), 1); break;
                case "--seconds": o.Seconds = ParsePositive(flag, Value()); break;
                case "--data-dir": o.DataDir = NonEmpty(flag, Value()); break;
                case "--server": o.ServerUrl = ParseUrl(Value()); break;
                case "--debug-menu": NoValue(); o.DebugMenu = true; break;
                case "--stress": o.Stress = ParseInt(flag, Value(), 0); break;
                case "--fps": o.TargetFps = ParseInt(flag, Value(), 0); break;
                case "--vsync": NoValue(); o.VSync = true; break;
                case "--msaa": NoValue(); o.Multisample = true; break;
                case "--no-msaa": NoValue(); o.Multisample = false; break;
                case "--render-stats": NoValue(); o.RenderStats = true; break;
                default: throw new OptionsException($"unknown option {raw}");
            }
        }
        if (o.ScreenshotPath != null && o.Headless) throw new OptionsException("--screenshot needs a window; it cannot be combined with --headless");
        if (o.ScreenshotPath != null && o.Frames == null) o.Frames = DEFAULT_SCREENSHOT_FRAMES;
        return o;
    }

    static string NonEmpty(string flag, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionsException($"{flag} needs a value") : value;

    static BotSides ParseBots(string value) => value.ToLowerInvariant() switch
    {
        "both" => BotSides.Both,
        "enemy" => BotSides.Enemy,
        "none" => BotSides.None,
        _ => throw new OptionsException($"--bots must be both, enemy or none, not \"{value}\""),
    };

    static int ParseInt(string flag, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new OptionsException($"{flag} needs a whole number, not \"{value}\"");
        if (n < min) throw new OptionsException($"{flag} must be at least {min}, not {n}");
        return n;
    }

    static double ParsePositive(string flag, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d) || d <= 0)
            throw new OptionsException($"{flag} needs a positive number, not \"{value}\"");
        return d;
    }

    static (int, int) ParseSize(string value)
    {
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384)
            return (w, h);
        throw new OptionsException($"--window needs WIDTHxHEIGHT in pixels, e.g. 540x960, not \"{value}\"");
    }

    static SafeAreaInsets ParseInsets(string value) =>
        SafeAreaInsets.TryParse(value, out var insets, out _)
            ? insets
            : throw new OptionsException($"--safe-area needs four whole pixel insets L,R,B,T of at least 0, e.g. 0,0,34,44, not \"{value}\"");

    static string ParseUrl(string value)
    {
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https"))
            return value;
        throw new OptionsException($"--server needs an http or https URL, not \"{value}\"");
    }

    /// <summary>The part the game reads.</summary>
    public LaunchOptions ToLaunchOptions() => new()
    {
        Bots = Bots,
        Seed = Seed,
        Headless = Headless,
        DebugMenu = DebugMenu,
        ServerUrl = ServerUrl,
        Stress = Stress,
        Scene = Scene,
    };
}
