/*
 * Declares the command line's flags as static options, with the defaults, bounds and parsers that
 * turn their text into typed values. `AppCommandLine` adds the entries of `ALL` to its root
 * command, and `AppOptions.Parse` then reads the values back through these same fields. A parser
 * here rejects bad text by throwing `OptionsException`; `Flag.Value` catches it and records the
 * message as a parse error, which `ParseChecked` throws again for the first error found. Rules
 * that span several flags are checked later, in `AppOptions`, because a parser sees only its own
 * value.
 */
using System.CommandLine;
using System.Globalization;
using Game;
using Spherefront.Engine;

namespace Spherefront.App;

/// <summary>
/// Every flag of the app, in the order --help lists them. A new flag is one field here, one entry in
/// <see cref="ALL"/> and one property read in <see cref="AppOptions"/>.
/// </summary>
public static class AppFlags
{
    /// <summary>
    /// Applies only when --screenshot comes without --frames; `AppOptions.Parse` then sets the
    /// frame limit to this, so the run ends by itself.
    /// </summary>
    public const int DEFAULT_SCREENSHOT_FRAMES = 60;
    public const int DEFAULT_WINDOW_WIDTH = 540;
    public const int DEFAULT_WINDOW_HEIGHT = 960;
    public const int DEFAULT_FPS = 60;
    /// <summary>
    /// Inclusive limit for each side on its own: 16384x16384 passes, 16385x960 is refused.
    /// </summary>
    const int MAX_WINDOW_SIDE = 16384;

    public static readonly Option<string?> SCENE = Flag.Text("--scene", "NAME", "open this scene first (default LoginScene; GameScene is the battle)");
    public static readonly Option<bool> HEADLESS = Flag.Switch("--headless",
        "run without a window, fixed 1/60 s frames as fast as possible; alone it plays one battle to its end");
    /// <summary>
    /// The nullable type keeps "not given" apart from a chosen side: `AppOptions` turns null into
    /// `BotSides.Enemy`, while giving the flag at all, even as "enemy", makes the battle the first
    /// scene unless --scene names another.
    /// </summary>
    public static readonly Option<BotSides?> BOTS = Flag.Value<BotSides?>("--bots", "both|enemy|none",
        "which sides a bot plays (default enemy)", ParseBots);
    /// <summary>
    /// Accepted by the parser on its own; `AppOptions.Parse` then refuses it without --headless or
    /// together with --replay.
    /// </summary>
    public static readonly Option<bool> VERSUS = Flag.Switch("--versus",
        "with --headless: join a room of the lobby (--server URL), play one versus battle with the bot on this side, print the result and fingerprint");
    public static readonly Option<string?> REPLAY = Flag.Text("--replay", "FILE",
        "play a saved versus battle again (with --headless: print its result and fingerprint)");
    /// <summary>
    /// Without bounds the whole int range is valid, negatives included. The text is read as a long
    /// first, so 2147483648 is reported as out of range and not as a malformed number.
    /// </summary>
    public static readonly Option<int?> SEED = Flag.Int("--seed", "N", "random seed for a reproducible battle");
    public static readonly Option<(int Width, int Height)?> WINDOW = Flag.Value<(int, int)?>("--window", "WxH",
        $"window size in pixels (default {DEFAULT_WINDOW_WIDTH}x{DEFAULT_WINDOW_HEIGHT})", ParseSize);
    public static readonly Option<SafeAreaInsets?> SAFE_AREA = Flag.Value<SafeAreaInsets?>("--safe-area", "L,R,B,T",
        "simulate a notched phone: whole-pixel insets from the left, right, bottom and top edges", ParseInsets);
    public static readonly Option<bool> SAFE_AREA_OVERLAY = Flag.Switch("--safe-area-overlay",
        "draw the safe area over the game: the insets hatched in red, the safe part outlined in green");
    public static readonly Option<string?> SCREENSHOT = Flag.Value<string?>("--screenshot", "FILE",
        $"write a PNG of the last frame (with --frames N; default {DEFAULT_SCREENSHOT_FRAMES} frames); creates missing folders",
        ScreenshotTarget.Check);
    public static readonly Option<int?> FRAMES = Flag.Int("--frames", "N", "run N frames, print frame statistics and exit", min: 1);
    /// <summary>
    /// The loop compares game time after a frame has run, so the run stops at the first frame that
    /// reaches S, not exactly on it. With --frames given too, whichever limit is met first ends the
    /// run.
    /// </summary>
    public static readonly Option<double?> SECONDS = Flag.Positive("--seconds", "S", "stop after S seconds of game time");
    public static readonly Option<string?> DATA_DIR = Flag.Text("--data-dir", "DIR",
        "folder for stored data and the log (default: the per-user data folder)");
    public static readonly Option<string?> SERVER = Flag.Value<string?>("--server", "URL",
        "room service to use instead of the embedded one", ParseUrl);
    public static readonly Option<bool> DEBUG_MENU = Flag.Switch("--debug-menu", "show the debug button and its panel (F1), and let K and L kill a side; only then, whatever the build");
    public static readonly Option<Difficulty?> DIFFICULTY = Flag.Value<Difficulty?>("--difficulty", "easy|normal|hard",
        "the battle's level for this run (default: the one chosen on the pause card; Easy for a new player, Normal headless)", ParseDifficulty);
    public static readonly Option<bool> MUTE = Flag.Switch("--mute", "no sound and no music, whatever the stored switches say");
    public static readonly Option<string?> ADVERTISING_ID = Flag.Text("--advertising-id", "ID",
        "advertising identifier the platform reports (default: none, as on a desktop)");
    /// <summary>
    /// 0 still counts as given: `AppOptions.FirstScene` tests for null, so --stress 0 opens the
    /// battle as well.
    /// </summary>
    public static readonly Option<int?> STRESS = Flag.Int("--stress", "N", "stress test size", min: 0);
    /// <summary>
    /// 0 must stay distinct from an absent flag, since only null falls back to `DEFAULT_FPS`.
    /// </summary>
    public static readonly Option<int?> FPS = Flag.Int("--fps", "N",
        $"target frame rate of the window (default {DEFAULT_FPS}, 0 = unthrottled)", min: 0);
    public static readonly Option<bool> VSYNC = Flag.Switch("--vsync", "wait for the display's refresh");
    /// <summary>
    /// Forms one three-way setting with --no-msaa: true, false, or null when neither is given,
    /// which leaves the choice to the backend. Giving both is an error.
    /// </summary>
    public static readonly Option<bool> MSAA = Flag.Switch("--msaa",
        "turn 4x multisampling on (default: on, except on a software renderer)");
    public static readonly Option<bool> NO_MSAA = Flag.Switch("--no-msaa", "turn multisampling off");
    /// <summary>
    /// A --seconds limit serves as well as --frames; with neither, `AppOptions` warns that the flag
    /// has no effect.
    /// </summary>
    public static readonly Option<bool> RENDER_STATS = Flag.Switch("--render-stats",
        "with --frames: also print draw calls, vertices and triangles per mesh");

    public static readonly Option<bool> LOG_INPUT = Flag.Switch("--log-input",
        "log every pointer press, move while pressed and release, and every key press, as the game sees them");

    public static readonly Option<bool> VERBOSE = Flag.Switch("--verbose",
        "show every log line on the console (default: warnings and errors; the log file in the data folder has everything)");

    /// <summary>
    /// Has to stay below the flags it lists: static fields are initialised in textual order, so an
    /// entry declared further down would still be null here.
    /// </summary>
    public static readonly Option[] ALL =
    [
        SCENE, HEADLESS, VERSUS, REPLAY, BOTS, SEED, WINDOW, SAFE_AREA, SAFE_AREA_OVERLAY, SCREENSHOT, FRAMES, SECONDS, DATA_DIR, SERVER, DEBUG_MENU,
        DIFFICULTY, MUTE, ADVERTISING_ID, STRESS, FPS, VSYNC, MSAA, NO_MSAA, RENDER_STATS, LOG_INPUT, VERBOSE,
    ];

    /// <summary>Flags a window run uses and a headless one cannot.</summary>
    public static readonly Option[] WINDOW_ONLY = [SAFE_AREA_OVERLAY, FPS, VSYNC, MSAA, NO_MSAA, RENDER_STATS, LOG_INPUT];

    /// <summary>Flags the plain headless battle (no scene, limit or stress) does not read.</summary>
    public static readonly Option[] IGNORED_BY_HEADLESS_BATTLE = [WINDOW, SAFE_AREA, DATA_DIR, SERVER, DEBUG_MENU, ADVERTISING_ID];

    static BotSides? ParseBots(string value) => value.ToLowerInvariant() switch
    {
        "both" => BotSides.Both,
        "enemy" => BotSides.Enemy,
        "none" => BotSides.None,
        _ => throw new OptionsException($"--bots must be both, enemy or none, not \"{value}\""),
    };

    /// <summary>
    /// Unlike `ParseBots`, this passes the text on as typed, so `TryLevel` alone decides which
    /// spellings and letter case count.
    /// </summary>
    static Difficulty? ParseDifficulty(string value) =>
        DifficultyLevels.TryLevel(value, out var level)
            ? level
            : throw new OptionsException($"--difficulty must be easy, normal or hard, not \"{value}\"");

    static (int, int)? ParseSize(string value)
    {
        // Lower-casing lets 540X960 split like 540x960, while the error still quotes the text as
        // typed. 540x960x2 gives three parts and fails; `NumberStyles.None` also refuses signs and
        // spaces, and 0x960 parses but fails the range test.
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is > 0 and <= MAX_WINDOW_SIDE && h is > 0 and <= MAX_WINDOW_SIDE)
            return (w, h);
        throw new OptionsException($"--window needs WIDTHxHEIGHT in pixels, e.g. 540x960, not \"{value}\"");
    }

    /// <summary>
    /// The order is left, right, bottom, top, so 0,0,34,44 means 34 pixels at the bottom and 44 at
    /// the top. The third result of `TryParse` is dropped in favour of one message that shows the
    /// expected form.
    /// </summary>
    static SafeAreaInsets? ParseInsets(string value) =>
        SafeAreaInsets.TryParse(value, out var insets, out _)
            ? insets
            : throw new OptionsException($"--safe-area needs four whole pixel insets L,R,B,T of at least 0, e.g. 0,0,34,44, not \"{value}\"");

    static string ParseUrl(string value)
    {
        // An absolute URI alone is not enough, because a file path or a host name followed by a
        // port can parse as one with another scheme. `Uri.Scheme` is lower case, so HTTP in
        // capitals passes; the text is returned as typed, not in the normalised form of `uri`.
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https"))
            return value;
        throw new OptionsException($"--server needs an http or https URL, not \"{value}\"");
    }
}
