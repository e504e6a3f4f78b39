using System.CommandLine;
using Game;
using Spherefront.Engine;

namespace Spherefront.App;

/// <summary>Everything the command line can set, read from the flags of <see cref="AppFlags"/>.</summary>
public sealed class AppOptions
{
    public const int DEFAULT_SCREENSHOT_FRAMES = AppFlags.DEFAULT_SCREENSHOT_FRAMES;

    public bool Help { get; private init; }
    public string? Scene { get; private init; }
    public bool Headless { get; private init; }
    public BotSides Bots { get; private init; } = BotSides.Enemy;
    /// <summary>--bots was given: the run is about the battle, which then opens directly.</summary>
    public bool BotsGiven { get; private init; }
    public int? Seed { get; private init; }
    public int WindowWidth { get; private init; } = AppFlags.DEFAULT_WINDOW_WIDTH;
    public int WindowHeight { get; private init; } = AppFlags.DEFAULT_WINDOW_HEIGHT;
    public SafeAreaInsets? SafeArea { get; private init; }
    /// <summary>Draw the safe area's debugging overlay.</summary>
    public bool SafeAreaOverlay { get; private init; }
    public string? ScreenshotPath { get; private init; }
    /// <summary>Stop after this many frames (and print frame statistics).</summary>
    public int? Frames { get; private init; }
    /// <summary>Stop after this much game time.</summary>
    public double? Seconds { get; private init; }
    public string? DataDir { get; private init; }
    public string? ServerUrl { get; private init; }
    public bool DebugMenu { get; private init; }
    /// <summary>Silence everything for this run (the stored sound switches stay as they are).</summary>
    public bool Mute { get; private init; }
    /// <summary>The level asked for on the command line, or null for the stored one.</summary>
    public Difficulty? Difficulty { get; private init; }
    /// <summary>What the platform reports as the advertising identifier; null: none, as on a desktop.</summary>
    public string? AdvertisingId { get; private init; }
    public int? Stress { get; private init; }
    /// <summary>A headless versus player (<c>--headless --versus</c>).</summary>
    public bool Versus { get; private init; }
    /// <summary>A replay file to play instead of a battle.</summary>
    public string? Replay { get; private init; }
    /// <summary>Frame rate the window paces to; 0 runs unthrottled.</summary>
    public int TargetFps { get; private init; } = AppFlags.DEFAULT_FPS;
    public bool VSync { get; private init; }
    /// <summary>Null leaves multisampling to the backend: on, except on a software renderer.</summary>
    public bool? Multisample { get; private init; }
    /// <summary>Print what was drawn per mesh at the end of a limited run.</summary>
    public bool RenderStats { get; private init; }
    /// <summary>Log the pointer and key events each frame sees (<see cref="InputLog"/>).</summary>
    public bool LogInput { get; private init; }
    /// <summary>Every log line on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; private init; }
    /// <summary>Flags that were given but do nothing in this run; the app prints them and goes on.</summary>
    public IReadOnlyList<string> Warnings { get; private set; } = [];

    public static string HelpText() => AppCommandLine.HelpText();

    /// <summary>Reads the command line; throws <see cref="OptionsException"/> with a one-line reason when it is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var r = AppCommandLine.ParseChecked(args);
        if (r.GetResult(AppCommandLine.HELP) != null) return new AppOptions { Help = true };
        bool msaa = r.GetValue(AppFlags.MSAA), noMsaa = r.GetValue(AppFlags.NO_MSAA);
        if (msaa && noMsaa) throw new OptionsException("--msaa and --no-msaa contradict each other; give one of them");
        var window = r.GetValue(AppFlags.WINDOW);
        string? screenshot = r.GetValue(AppFlags.SCREENSHOT);
        bool headless = r.GetValue(AppFlags.HEADLESS);
        if (screenshot != null && headless)
            throw new OptionsException("--screenshot needs a window; it cannot be combined with --headless");
        var o = new AppOptions
        {
            Scene = r.GetValue(AppFlags.SCENE),
            Headless = headless,
            Bots = r.GetValue(AppFlags.BOTS) ?? BotSides.Enemy,
            BotsGiven = r.GetResult(AppFlags.BOTS) is { Implicit: false },
            Seed = r.GetValue(AppFlags.SEED),
            WindowWidth = window?.Width ?? AppFlags.DEFAULT_WINDOW_WIDTH,
            WindowHeight = window?.Height ?? AppFlags.DEFAULT_WINDOW_HEIGHT,
            SafeArea = r.GetValue(AppFlags.SAFE_AREA),
            SafeAreaOverlay = r.GetValue(AppFlags.SAFE_AREA_OVERLAY),
            ScreenshotPath = screenshot,
            Frames = r.GetValue(AppFlags.FRAMES) ?? (screenshot != null ? DEFAULT_SCREENSHOT_FRAMES : null),
            Seconds = r.GetValue(AppFlags.SECONDS),
            DataDir = r.GetValue(AppFlags.DATA_DIR),
            ServerUrl = r.GetValue(AppFlags.SERVER),
            DebugMenu = r.GetValue(AppFlags.DEBUG_MENU),
            Mute = r.GetValue(AppFlags.MUTE),
            Difficulty = r.GetValue(AppFlags.DIFFICULTY),
            AdvertisingId = r.GetValue(AppFlags.ADVERTISING_ID),
            Stress = r.GetValue(AppFlags.STRESS),
            Versus = r.GetValue(AppFlags.VERSUS),
            Replay = r.GetValue(AppFlags.REPLAY),
            TargetFps = r.GetValue(AppFlags.FPS) ?? AppFlags.DEFAULT_FPS,
            VSync = r.GetValue(AppFlags.VSYNC),
            Multisample = msaa ? true : noMsaa ? false : null,
            RenderStats = r.GetValue(AppFlags.RENDER_STATS),
            LogInput = r.GetValue(AppFlags.LOG_INPUT),
            Verbose = r.GetValue(AppFlags.VERBOSE),
        };
        if (o.Versus && !o.Headless) throw new OptionsException("--versus is the headless versus player; give --headless too (a window plays versus from the lobby)");
        if (o.Versus && o.Replay != null) throw new OptionsException("--versus and --replay are two different runs; give one of them");
        o.Warnings = IgnoredFlags(o, r);
        return o;
    }

    /// <summary>Flags this run would silently drop: said once each, so a typo'd intent is not a mystery.</summary>
    static List<string> IgnoredFlags(AppOptions o, ParseResult r)
    {
        var warnings = new List<string>();
        bool Given(Option flag) => r.GetResult(flag) is { Implicit: false };
        if (HeadlessBattleCommand.Applies(o))
        {
            foreach (var flag in AppFlags.IGNORED_BY_HEADLESS_BATTLE.Where(Given))
                warnings.Add($"{flag.Name} has no effect on a plain --headless battle (add --frames, --seconds or --scene to run the full start-up)");
        }
        if (o.Headless)
        {
            foreach (var flag in AppFlags.WINDOW_ONLY.Where(Given))
                warnings.Add($"{flag.Name} has no effect with --headless: there is no window");
        }
        else if (o.RenderStats && o.Frames == null && o.Seconds == null)
            warnings.Add("--render-stats has no effect without --frames or --seconds");
        return warnings;
    }

    /// <summary>
    /// The scene to open first: the one named, else the battle for a run about it (--bots, --stress,
    /// --headless), else the login scene, where a player starts.
    /// </summary>
    public string FirstScene =>
        Scene ?? (BotsGiven || Stress != null || Headless || Replay != null ? GameScenes.GAME_SCENE : GameScenes.LOGIN_SCENE);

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
        Difficulty = Difficulty,
    };
}
