/*
 * Saves a finished battle as JSON and loads it back through a private document type that mirrors
 * the file's layout. Writing flattens each timed command into one entry; reading parses the text,
 * checks the header, then checks and rebuilds the commands one by one. Content that fails a check
 * ends in an InvalidDataException, so a caller gets a complete BattleReplay or none. ReplayLink
 * can then feed the commands into a timeline, which relies on the tick order checked here.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Simulation;

/// <summary>
/// Replays as small JSON files. Floats are written in their shortest exact form, so a point read back is
/// bit for bit the one the battle used. Reading checks everything and says what is wrong.
/// </summary>
public static class BattleReplayFile
{
    public const string FORMAT = "spherefront-replay";
    /// <summary>
    /// Reading demands exactly this number, so raising it makes files saved with the earlier one
    /// unreadable.
    /// </summary>
    public const int VERSION = 1;
    public const string FOLDER = "replays";

    /// <summary>
    /// Used for both directions, so names and enum texts match. Enums are stored by name, which
    /// means renaming a member breaks saved files; a null result line is left out.
    /// </summary>
    static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string ToJson(BattleReplay replay) => JsonSerializer.Serialize(ToDocument(replay), s_json);

    /// <summary>Writes atomically (temp file, then rename), so a crash never leaves half a replay.</summary>
    public static void Write(string path, BattleReplay replay)
    {
        // The full path is taken first so that a bare file name still yields a folder; a root path
        // yields null.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        // The temp file sits beside the target, so the move stays in one folder. The JSON is built
        // before the file is opened, so a serialization error leaves no temp file behind.
        string temp = path + ".tmp";
        File.WriteAllText(temp, ToJson(replay));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>A file name in the data folder's replays folder for a battle that ended now.</summary>
    public static string PathFor(string dataDirectory, int seed, DateTime nowUtc) =>
        Path.Combine(dataDirectory, FOLDER, $"versus-{nowUtc:yyyyMMdd-HHmmss}-seed{seed}.json");

    /// <summary>Reads a replay; an <see cref="InvalidDataException"/> says why the file is not one.</summary>
    public static BattleReplay Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read {path}: {e.Message}", e);
        }
        return FromJson(text);
    }

    public static BattleReplay FromJson(string text)
    {
        Document? doc;
        try
        {
            doc = JsonSerializer.Deserialize<Document>(text, s_json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not a replay: {e.Message}", e);
        }
        // The JSON text "null" parses to a null document. The format is tested before the version,
        // so an unrelated JSON file is not reported as a version mismatch.
        if (doc == null || doc.Format != FORMAT)
        {
            throw new InvalidDataException($"not a replay (the file does not say \"{FORMAT}\")");
        }
        if (doc.Version != VERSION)
        {
            throw new InvalidDataException($"replay version {doc.Version}; this game reads version {VERSION}");
        }
        if (string.IsNullOrEmpty(doc.Config) || string.IsNullOrEmpty(doc.Fingerprint))
        {
            throw new InvalidDataException("the replay has no configuration or no fingerprint");
        }
        // A missing side reads as 0 and missing names as null, and both fail here.
        if (doc.Side is not (1 or 2) || doc.Names is not { Length: 2 } || doc.Ticks < 0)
        {
            throw new InvalidDataException("the replay's side, names or length are missing or out of range");
        }
        var commands = new List<TimedCommand>();
        // Starting at 0 also refuses negative ticks. With a length of 9, ticks 5, 5, 9 pass, while
        // 5, 4 fails because BattleTimeline.Add would throw on it.
        int last = 0;
        foreach (var c in doc.Commands ?? [])
        {
            if (c.Tick < last || c.Tick > doc.Ticks)
            {
                throw new InvalidDataException($"command {commands.Count + 1}: tick {c.Tick} is out of order or past the end");
            }
            // The enum converter also accepts plain numbers, so a parsed kind or unit can still be
            // undefined.
            if (c.Side is not (1 or 2) || !Enum.IsDefined(c.Kind) || !Enum.IsDefined(c.Unit))
            {
                throw new InvalidDataException($"command {commands.Count + 1}: unknown kind, side or unit type");
            }
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z))
            {
                throw new InvalidDataException($"command {commands.Count + 1}: a point that is not a number");
            }
            last = c.Tick;
            commands.Add(new TimedCommand(c.Tick, new BattleCommand(c.Kind, c.Side, c.Unit, new Vector3(c.X, c.Y, c.Z))));
        }
        return new BattleReplay(doc.Seed, doc.Config, doc.Side, doc.Names, commands, doc.Ticks, doc.Result, doc.Fingerprint);
    }

    /// <summary>
    /// Must fill every field FromJson checks; one forgotten here would produce files that cannot be
    /// read back.
    /// </summary>
    static Document ToDocument(BattleReplay r) => new()
    {
        Format = FORMAT,
        Version = VERSION,
        Seed = r.Seed,
        Config = r.ConfigFingerprint,
        Side = r.Side,
        Names = r.SideNames.ToArray(),
        Ticks = r.Ticks,
        Result = r.ResultLine,
        Fingerprint = r.Fingerprint,
        Commands = r.Commands.Select(c => new CommandEntry
        {
            Tick = c.Tick,
            Kind = c.Command.Kind,
            Side = c.Command.Side,
            Unit = c.Command.UnitType,
            X = c.Command.Point.X,
            Y = c.Command.Point.Y,
            Z = c.Command.Point.Z,
        }).ToArray(),
    };

    /// <summary>
    /// Property names, in camel case, are the file's keys. Strings and arrays are nullable because
    /// a file may omit them, and an absent number reads as 0.
    /// </summary>
    sealed class Document
    {
        public string? Format { get; set; }
        public int Version { get; set; }
        public int Seed { get; set; }
        public string? Config { get; set; }
        public int Side { get; set; }
        public string[]? Names { get; set; }
        public int Ticks { get; set; }
        public string? Result { get; set; }
        public string? Fingerprint { get; set; }
        public CommandEntry[]? Commands { get; set; }
    }

    /// <summary>
    /// One flat entry per command; kinds without a placement still carry a unit and a point.
    /// </summary>
    sealed class CommandEntry
    {
        public int Tick { get; set; }
        public BattleCommandKind Kind { get; set; }
        public int Side { get; set; }
        public UnitType Unit { get; set; }
        public float X { get; set; }
        public float Y { get; set; }
        public float Z { get; set; }
    }
}
