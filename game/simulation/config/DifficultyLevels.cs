/*
 * Builds the table of overlays, one per level, from which a caller picks the one to apply to the
 * battle configuration. Load checks that the file exists and is small enough and hands its text to
 * Parse, which starts from a fresh shipped table and replaces a level only when the JSON holds an
 * object for it. Read goes through that object setting by setting, and Number, WholeNumber and
 * Range each return the parsed value, null or the fallback. Problems gather in one list on the way
 * and end up in the finished instance, so bad content costs only the part it is in.
 */
using System.Text.Json;

namespace Game.Simulation;

/// <summary>
/// The three levels' overlays, read from <c>difficulty.json</c> beside the battle configuration. What the file
/// leaves out, gets wrong or cannot give (missing, malformed) comes from the shipped levels below, and every such
/// problem is listed in <see cref="Problems"/>; the file itself is never changed.
/// </summary>
public sealed class DifficultyLevels
{
    public const string FILE_NAME = "difficulty.json";
    /// <summary>
    /// 65,536 bytes, compared with the file's length before its text is read into memory.
    /// </summary>
    const int MAX_FILE_BYTES = 64 * 1024;

    /// <summary>Measured with the headless difficulty runner; the figures are in the battle configuration's README.</summary>
    public static readonly DifficultyOverlay SHIPPED_EASY = new()
    {
        BotWaitScale = 3f,
        BotFirstDecisionDelay = new MinMaxValue(10f, 13f),
        BotMaxBuildings = 2,
        BotTankWeight = 0.5f,
        BaseHealth = 250f,
        BaseAttackInterval = 1.2f,
    };

    /// <summary>
    /// Settings not named here stay null, so tank weight, base health and gun interval remain the
    /// configuration's own. A bot wait of 10 seconds becomes 3, while a button cooldown of 10
    /// becomes 20.
    /// </summary>
    public static readonly DifficultyOverlay SHIPPED_HARD = new()
    {
        BotWaitScale = 0.3f,
        BotFirstDecisionDelay = new MinMaxValue(0f, 3f),
        BotMaxBuildings = 20,
        ButtonCooldownScale = 2f,
    };

    readonly Dictionary<Difficulty, DifficultyOverlay> m_levels;

    /// <summary>
    /// Keeps both references without copying, so callers hand over a dictionary and a list they no
    /// longer change.
    /// </summary>
    DifficultyLevels(Dictionary<Difficulty, DifficultyOverlay> levels, List<string> problems)
    {
        m_levels = levels;
        Problems = problems;
    }

    /// <summary>
    /// Must stay below SHIPPED_EASY and SHIPPED_HARD: static initializers run in textual order, and
    /// ShippedLevels would otherwise store nulls.
    /// </summary>
    public static DifficultyLevels Shipped { get; } = new(ShippedLevels(), []);

    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// An undefined value such as (Difficulty)7 gets NONE, which changes nothing, instead of an
    /// exception.
    /// </summary>
    public DifficultyOverlay this[Difficulty level] => m_levels.TryGetValue(level, out var o) ? o : DifficultyOverlay.NONE;

    /// <summary>
    /// Makes a new dictionary per call because Parse overwrites entries; the overlays themselves
    /// can be shared, as Read changes them only through copies.
    /// </summary>
    static Dictionary<Difficulty, DifficultyOverlay> ShippedLevels() => new()
    {
        [Difficulty.Easy] = SHIPPED_EASY,
        [Difficulty.Normal] = DifficultyOverlay.NONE,
        [Difficulty.Hard] = SHIPPED_HARD,
    };

    /// <summary>Reads the file at <paramref name="path"/>; <paramref name="shownName"/> names it in the problems.</summary>
    public static DifficultyLevels Load(string? path, string shownName = FILE_NAME)
    {
        if (path == null || !File.Exists(path)) return new(ShippedLevels(), [$"{shownName} was not found; the shipped levels are used"]);
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MAX_FILE_BYTES) return new(ShippedLevels(), [$"{shownName} is larger than {MAX_FILE_BYTES / 1024} KiB; the shipped levels are used"]);
            return Parse(File.ReadAllText(path), shownName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also catches a file that disappears between the existence check and the read.
            return new(ShippedLevels(), [$"{shownName} could not be read ({e.Message}); the shipped levels are used"]);
        }
    }

    /// <summary>
    /// With {"easy": {"baseHealth": 400}, "hard": 3}, easy keeps its shipped settings except for a
    /// base health of 400, and hard stays shipped with one problem listed.
    /// </summary>
    public static DifficultyLevels Parse(string json, string shownName = FILE_NAME)
    {
        var levels = ShippedLevels();
        var problems = new List<string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the 1 added for the reader.
            return new(levels, [$"{shownName} is not valid JSON (line {e.LineNumber + 1}); the shipped levels are used"]);
        }
        using (document)
        {
            // Valid JSON can still be an array or a number, on which EnumerateObject would throw;
            // the same holds for each level's value below.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new(levels, [$"{shownName} must hold an object with easy, normal and hard; the shipped levels are used"]);
            }
            foreach (var level in document.RootElement.EnumerateObject())
            {
                if (!TryLevel(level.Name, out var difficulty))
                {
                    problems.Add($"{shownName}: unknown level '{level.Name}' is ignored");
                    continue;
                }
                if (level.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add($"{shownName}: {level.Name} must be an object; the shipped {level.Name} is used");
                    continue;
                }
                // Normal starts from NONE, so the file can tune that level too.
                levels[difficulty] = Read(level.Value, levels[difficulty], $"{shownName}: {level.Name}", problems);
            }
        }
        return new(levels, problems);
    }

    /// <summary>
    /// Ignores case and surrounding spaces, so " Hard " matches. On failure, null included, level
    /// is still set to Normal, so the caller must look at the result.
    /// </summary>
    public static bool TryLevel(string? text, out Difficulty level)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "easy": level = Difficulty.Easy; return true;
            case "normal": level = Difficulty.Normal; return true;
            case "hard": level = Difficulty.Hard; return true;
            default: level = Difficulty.Normal; return false;
        }
    }

    /// <summary>
    /// Collects changes in o while shipped stays untouched as the fallback. A setting given twice
    /// takes the later value, and if that one is bad the fallback, not the earlier value. Setting
    /// names, unlike level names, must match in case.
    /// </summary>
    static DifficultyOverlay Read(JsonElement json, DifficultyOverlay shipped, string where, List<string> problems)
    {
        var o = shipped;
        foreach (var field in json.EnumerateObject())
        {
            string at = $"{where}.{field.Name}";
            switch (field.Name)
            {
                case "botWaitScale":
                    // Zero is refused here, while 0.01 and 10 pass.
                    o = o with { BotWaitScale = Number(field.Value, at, 0f, false, 10f, shipped.BotWaitScale, problems) };
                    break;
                case "botFirstDecisionDelay":
                    o = o with { BotFirstDecisionDelay = Range(field.Value, at, shipped.BotFirstDecisionDelay, problems) };
                    break;
                case "botMaxBuildings":
                    o = o with { BotMaxBuildings = WholeNumber(field.Value, at, 0, 100, shipped.BotMaxBuildings, problems) };
                    break;
                case "botTankWeight":
                    o = o with { BotTankWeight = Number(field.Value, at, 0f, true, 1e6f, shipped.BotTankWeight, problems) };
                    break;
                case "baseHealth":
                    // These limits and those of baseAttackInterval equal the ranges declared in
                    // GeneralConfig; ApplyTo writes the values without checking them again, so
                    // keep the two in step.
                    o = o with { BaseHealth = Number(field.Value, at, 0f, false, 1e6f, shipped.BaseHealth, problems) };
                    break;
                case "baseAttackInterval":
                    o = o with { BaseAttackInterval = Number(field.Value, at, 0.05f, true, 3600f, shipped.BaseAttackInterval, problems) };
                    break;
                case "buttonCooldownScale":
                    o = o with { ButtonCooldownScale = Number(field.Value, at, 0f, true, 10f, shipped.ButtonCooldownScale, problems) };
                    break;
                default:
                    problems.Add($"{at} is not a difficulty setting; it is ignored");
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// An explicit null means the configuration's own value, not the shipped level's: on easy it
    /// lifts the limit of 2 buildings. A fraction such as 2.5 or a number beyond int fails
    /// TryGetInt32 and is reported.
    /// </summary>
    static int? WholeNumber(JsonElement value, string at, int low, int high, int? shipped, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int v) && v >= low && v <= high) return v;
        problems.Add($"{at} is {value.GetRawText()}; it must be a whole number from {low} to {high}. Using the shipped {Shown(shipped)}.");
        return shipped;
    }

    static float? Number(JsonElement value, string at, float low, bool lowIncluded, float high, float? shipped, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        // The kind is tested first because TryGetSingle throws on anything but a number. A literal
        // too large for a float can parse as infinity, which IsFinite refuses.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float v) || !float.IsFinite(v)
            || v > high || (lowIncluded ? v < low : v <= low))
        {
            string range = $"{(lowIncluded ? "at least" : "above")} {low} and at most {high}";
            problems.Add($"{at} is {value.GetRawText()}; it must be a number {range}. Using the shipped {Shown(shipped)}.");
            return shipped;
        }
        return v;
    }

    static MinMaxValue? Range(JsonElement value, string at, MinMaxValue? shipped, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        // Both ends must be given: {"min": 5} alone is refused rather than combined with the
        // shipped max. Equal ends, such as 3 and 3, are accepted.
        if (value.ValueKind == JsonValueKind.Object
            && value.TryGetProperty("min", out var minJson) && value.TryGetProperty("max", out var maxJson)
            && minJson.ValueKind == JsonValueKind.Number && maxJson.ValueKind == JsonValueKind.Number
            && minJson.TryGetSingle(out float min) && maxJson.TryGetSingle(out float max)
            && float.IsFinite(min) && float.IsFinite(max) && min >= 0f && max <= 3600f && min <= max)
        {
            return new MinMaxValue(min, max);
        }
        problems.Add($"{at} is {value.GetRawText()}; it must be {{\"min\": a, \"max\": b}} with 0 ≤ a ≤ b ≤ 3600. Using the shipped {Shown(shipped)}.");
        return shipped;
    }

    /// <summary>
    /// A nullable without a value boxes to null and gets the wording in brackets; a delay prints
    /// through MinMaxValue.ToString, as [10, 13].
    /// </summary>
    static string Shown(object? shipped) => shipped?.ToString() ?? "value (none: the configuration's own)";
}
