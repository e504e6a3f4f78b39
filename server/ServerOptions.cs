/*
 * Turns the server's arguments into one ServerOptions object with its values checked, or throws
 * ArgumentException with a short message that Program prints. The static Option fields hold names,
 * help texts and defaults; Build hangs them on one root command, which both Parse and HelpText
 * use. Parse first settles help, repeated, unknown and malformed arguments, then checks ranges,
 * and only then builds the result. Sizes and times are converted there from the units typed to
 * bytes and TimeSpan.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Net;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.RoomServer;

/// <summary>The standalone server's command line, parsed by System.CommandLine; every error is one line.</summary>
public sealed class ServerOptions
{
    /// <summary>
    /// Serves both as the default of --urls and as the initial value of Urls, so the two cannot
    /// drift apart.
    /// </summary>
    public const string DEFAULT_URLS = "http://0.0.0.0:5055";

    static readonly Option<string> s_urls = new("--urls")
    {
        HelpName = "URLS",
        Description = "addresses to listen on, separated by ';' (every interface by default, for play across machines)",
        DefaultValueFactory = _ => DEFAULT_URLS,
    };
    static readonly Option<double> s_slotTime = new("--slot-time")
    {
        HelpName = "SECONDS",
        Description = "how long a dropped player's slot is kept for its rejoin",
        DefaultValueFactory = _ => 20,
    };
    static readonly Option<int> s_maxPlayers = new("--max-players")
    {
        HelpName = "N",
        Description = $"room size when a client asks for any (at most {ProtocolLimits.MAX_PLAYERS_PER_ROOM})",
        DefaultValueFactory = _ => 16,
    };
    static readonly Option<double> s_rate = new("--rate")
    {
        HelpName = "N",
        Description = "messages per second one connection may send on average (every frame counts); twice that in a burst; past it the connection is cut",
        DefaultValueFactory = _ => 100,
    };
    static readonly Option<int> s_maxConnections = new("--max-connections")
    {
        HelpName = "N",
        Description = "open connections in all; lowered at start below the open-file limit (ulimit -n), keeping what is open and a fiftieth more (at least 256) spare",
        DefaultValueFactory = _ => 20_000,
    };
    /// <summary>
    /// Parse accepts 0 here, unlike for --max-connections, whose lowest value is 1.
    /// </summary>
    static readonly Option<int> s_maxPerAddress = new("--max-connections-per-address")
    {
        HelpName = "N",
        Description = "open connections from one address (0: no cap); more are closed at once, with one log line per address per interval",
        DefaultValueFactory = _ => 64,
    };
    /// <summary>
    /// Parse accepts 0.1 to 600, so the wait cannot be switched off with 0.
    /// </summary>
    static readonly Option<double> s_helloTime = new("--hello-time")
    {
        HelpName = "SECONDS",
        Description = "how long a connection may stay without saying hello",
        DefaultValueFactory = _ => 10,
    };
    static readonly Option<int> s_maxRooms = new("--max-rooms")
    {
        HelpName = "N",
        Description = "rooms across every lobby and version; empty rooms give way to new ones",
        DefaultValueFactory = _ => 10_000,
    };
    /// <summary>
    /// Has the same default as --max-rooms, so it narrows nothing until it is set below that one;
    /// Parse does not compare the two.
    /// </summary>
    static readonly Option<int> s_maxRoomsPerLobby = new("--max-rooms-per-lobby")
    {
        HelpName = "N",
        Description = "rooms in one lobby; empty rooms give way to new ones",
        DefaultValueFactory = _ => 10_000,
    };
    static readonly Option<int> s_maxLobbies = new("--max-lobbies")
    {
        HelpName = "N",
        Description = "lobbies (name, kind and application version); a lobby without rooms is removed",
        DefaultValueFactory = _ => 1_000,
    };
    static readonly Option<int> s_maxRoomsPerUser = new("--max-rooms-per-user")
    {
        HelpName = "N",
        Description = "rooms one connection has made that still exist",
        DefaultValueFactory = _ => 4,
    };
    static readonly Option<double> s_hiddenRoomTime = new("--hidden-room-time")
    {
        HelpName = "SECONDS",
        Description = "the longest an empty hidden or closed room is kept, whatever time to live it asked for",
        DefaultValueFactory = _ => 1,
    };
    static readonly Option<int> s_roomKb = new("--room-kb")
    {
        HelpName = "KB",
        Description = "state of one room (its properties, its players' properties and buffered calls), estimated",
        DefaultValueFactory = _ => 256,
    };
    /// <summary>
    /// Given in units of 1024 * 1024 bytes: the default 512 becomes 536,870,912 in MaxStateBytes.
    /// </summary>
    static readonly Option<int> s_stateMb = new("--state-mb")
    {
        HelpName = "MB",
        Description = "state of every room together, estimated",
        DefaultValueFactory = _ => 512,
    };
    static readonly Option<int> s_queueKb = new("--queue-kb")
    {
        HelpName = "KB",
        Description = "bytes waiting for one connection that does not read before it is dropped",
        DefaultValueFactory = _ => 4096,
    };
    static readonly Option<double> s_logInterval = new("--log-interval")
    {
        HelpName = "SECONDS",
        Description = "at most one line per interval for each refused address, throttled or misbehaving connection",
        DefaultValueFactory = _ => 10,
    };
    static readonly Option<double> s_trimTime = new("--trim-check")
    {
        HelpName = "SECONDS",
        Description = "how often to check whether a load has passed (connections down to a quarter of their peak) and give its memory back (0: never)",
        DefaultValueFactory = _ => 30,
    };
    /// <summary>
    /// Parse adds no check of its own, so other LogLevel names such as Debug pass too.
    /// </summary>
    static readonly Option<LogLevel> s_logLevel = new("--log-level")
    {
        HelpName = "LEVEL",
        Description = "Information (a line per connection, room and error), Warning or Error",
        DefaultValueFactory = _ => LogLevel.Information,
    };

    /// <summary>
    /// Has no default, so GetValue gives null when it is absent; Parse passes that null on as
    /// ClusterRedis, and Program then starts the server alone.
    /// </summary>
    static readonly Option<string?> s_cluster = new("--cluster")
    {
        HelpName = "redis://HOST:PORT",
        Description = "join (or form) a cluster of nodes over this Redis server; without it the server runs alone",
    };
    /// <summary>
    /// Because of the default, a value exists even when nobody typed one; Parse looks at Implicit
    /// to tell the two apart when --cluster is missing.
    /// </summary>
    static readonly Option<int> s_siloPort = new("--silo-port")
    {
        HelpName = "PORT",
        Description = "with --cluster: the port the other nodes reach this one on",
        DefaultValueFactory = _ => 11111,
    };
    static readonly Option<string> s_advertise = new("--advertise")
    {
        HelpName = "ADDRESS",
        Description = "with --cluster: this machine's IP address as the other nodes reach it",
        DefaultValueFactory = _ => "127.0.0.1",
    };
    static readonly Option<string> s_clusterId = new("--cluster-id")
    {
        HelpName = "NAME",
        Description = "with --cluster: nodes with the same name over the same Redis form one cluster",
        DefaultValueFactory = _ => "spherefront",
    };

    /// <summary>
    /// Static initializers run from top to bottom, so this must stay below every option that Build
    /// adds; an option declared further down would still be null at this point.
    /// </summary>
    static readonly RootCommand s_root = Build();
    static readonly ParserConfiguration s_config = new() { ResponseFileTokenReplacer = null };
    /// <summary>
    /// RootCommand adds this option by itself. Parse needs the instance to ask whether help was
    /// requested, and Single fails at type initialization unless exactly one is there.
    /// </summary>
    static readonly HelpOption s_help = s_root.Options.OfType<HelpOption>().Single();

    /// <summary>
    /// When true, the remaining properties hold their initial values and nothing else on the
    /// command line was checked, so a caller looks at this first.
    /// </summary>
    public bool Help { get; private init; }
    public IReadOnlyList<string> Urls { get; private init; } = [DEFAULT_URLS];
    public RoomServiceOptions Service { get; private init; } = new();
    public LogLevel LogLevel { get; private init; } = LogLevel.Information;
    /// <summary>The Redis server of the cluster as host:port; null when the server runs alone.</summary>
    public string? ClusterRedis { get; private init; }
    /// <summary>
    /// Repeats the default of --silo-port for objects made without parsed values, such as the help
    /// result; change both together. The same goes for AdvertisedAddress and ClusterId.
    /// </summary>
    public int SiloPort { get; private init; } = 11111;
    public IPAddress AdvertisedAddress { get; private init; } = IPAddress.Loopback;
    public string ClusterId { get; private init; } = "spherefront";

    /// <summary>
    /// Runs once, from the initializer of s_root. An option that is declared but not added here
    /// would be refused as unknown.
    /// </summary>
    static RootCommand Build()
    {
        var root = new RootCommand("Spherefront room service: lobbies, rooms and remote calls for the game's clients.");
        // ToList copies the matches first, since removing from Options while enumerating it would
        // throw. With the option gone, --version is reported like any unknown option.
        foreach (var version in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(version);
        // RootCommand also brings directives, bracketed words such as [suggest]; clearing them
        // leaves the options as the only input this command declares.
        root.Directives.Clear();
        // The help text lists the options in the order they are added.
        root.Options.Add(s_urls);
        root.Options.Add(s_slotTime);
        root.Options.Add(s_maxPlayers);
        root.Options.Add(s_rate);
        root.Options.Add(s_maxConnections);
        root.Options.Add(s_maxPerAddress);
        root.Options.Add(s_helloTime);
        root.Options.Add(s_maxRooms);
        root.Options.Add(s_maxRoomsPerLobby);
        root.Options.Add(s_maxLobbies);
        root.Options.Add(s_maxRoomsPerUser);
        root.Options.Add(s_hiddenRoomTime);
        root.Options.Add(s_roomKb);
        root.Options.Add(s_stateMb);
        root.Options.Add(s_queueKb);
        root.Options.Add(s_logInterval);
        root.Options.Add(s_trimTime);
        root.Options.Add(s_logLevel);
        root.Options.Add(s_cluster);
        root.Options.Add(s_siloPort);
        root.Options.Add(s_advertise);
        root.Options.Add(s_clusterId);
        return root;
    }

    /// <summary>redis://HOST:PORT as host:port (6379 when no port is given).</summary>
    static string ParseRedisUrl(string url)
    {
        // Only host and port are returned, so anything else in the address is refused rather than
        // silently dropped: a user name, a query, a fragment or a path such as /0. A lone trailing
        // slash is accepted.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != "redis" || uri.Host.Length == 0
            || uri.AbsolutePath is not ("" or "/") || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"--cluster: \"{url}\" is not a redis://HOST:PORT address");
        return $"{uri.Host}:{(uri.Port < 0 ? 6379 : uri.Port)}";
    }

    public static string HelpText()
    {
        // Help is printed by running the command, so its output is caught in this writer instead
        // of reaching the console. The end is trimmed because Program's WriteLine adds the line
        // break.
        var output = new StringWriter();
        s_root.Parse(["--help"], s_config).Invoke(new InvocationConfiguration { Output = output, Error = output });
        return output.ToString().TrimEnd();
    }

    /// <exception cref="ArgumentException">The command line is wrong; the message is one line.</exception>
    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        // Does not throw for bad input: problems are collected in the result, and the checks below
        // turn the first one found into an exception.
        var r = s_root.Parse(args, s_config);
        // Comes before the error checks, so --help works even next to a wrong option.
        if (r.GetResult(s_help) != null) return new ServerOptions { Help = true };
        // Counts how often the name itself was typed: "--rate 5 --rate 6" gives 2. Checked ahead
        // of the parser's own errors so that the message names the real cause.
        foreach (var option in s_root.Options)
            if (r.GetResult(option) is { IdentifierTokenCount: > 1 })
                throw new ArgumentException($"{option.Name} is given more than once");
        // Also ahead of r.Errors, to use this wording: --foo gives "unknown option --foo", and foo
        // gives an unexpected argument in quotes.
        if (r.UnmatchedTokens.Count > 0)
        {
            string token = r.UnmatchedTokens[0];
            throw new ArgumentException(token.StartsWith('-') ? $"unknown option {token}" : $"unexpected argument \"{token}\"");
        }
        // Must precede the GetValue calls below, which would throw InvalidOperationException for a
        // value that did not convert, and Program does not catch that. The final full stop goes
        // because Program adds its own.
        if (r.Errors.Count > 0) throw new ArgumentException(r.Errors[0].Message.TrimEnd('.'));

        var urls = r.GetValue(s_urls)!.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The scheme test matters: "localhost:5055" is a valid absolute Uri whose scheme is
        // "localhost", so TryCreate alone would let it through.
        foreach (var url in urls)
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                throw new ArgumentException($"--urls: \"{url}\" is not an http:// or https:// address");
        // Reached with an empty list when the value holds only semicolons and spaces, since the
        // loop above then has nothing to refuse.
        if (urls.Length == 0) throw new ArgumentException("--urls names no address");
        double slot = r.GetValue(s_slotTime);
        // Written as a negated range so that NaN is refused: comparisons with NaN are false, and
        // "slot < 0 || slot > 3600" would let it pass.
        if (!(slot >= 0 && slot <= 3600)) throw new ArgumentException("--slot-time must be 0 to 3600 seconds");
        int max = r.GetValue(s_maxPlayers);
        if (max < 1 || max > ProtocolLimits.MAX_PLAYERS_PER_ROOM)
            throw new ArgumentException($"--max-players must be 1 to {ProtocolLimits.MAX_PLAYERS_PER_ROOM}");
        // Also sets the burst, which is twice this value: 100 messages per second allow 200 at
        // once.
        double rate = r.GetValue(s_rate);
        if (!(rate >= 1 && rate <= 1_000_000)) throw new ArgumentException("--rate must be 1 to 1000000");
        string? redis = r.GetValue(s_cluster) is { } clusterUrl ? ParseRedisUrl(clusterUrl) : null;
        int siloPort = r.GetValue(s_siloPort);
        if (siloPort < 1 || siloPort > 65535) throw new ArgumentException("--silo-port must be 1 to 65535");
        if (!IPAddress.TryParse(r.GetValue(s_advertise), out var advertised))
            throw new ArgumentException($"--advertise: \"{r.GetValue(s_advertise)}\" is not an IP address");
        string clusterId = r.GetValue(s_clusterId)!;
        if (!ProtocolLimits.IsValidName(clusterId, ProtocolLimits.MAX_NAME_LENGTH))
            throw new ArgumentException("--cluster-id must be 1-64 letters, digits or _ - .");
        // Typed cluster options without --cluster are an error rather than being ignored. Implicit
        // is false only for an option present on the command line, so the defaults do not trigger
        // this.
        if (redis == null)
            foreach (var option in new Option[] { s_siloPort, s_advertise, s_clusterId })
                if (r.GetResult(option) is { Implicit: false })
                    throw new ArgumentException($"{option.Name} needs --cluster");
        // Reads a whole-number option and returns it if it lies within min and most, both
        // included; otherwise the exception names the option and its range.
        int Count(Option<int> option, int min, int most)
        {
            int value = r.GetValue(option);
            if (value < min || value > most) throw new ArgumentException($"{option.Name} must be {min} to {most}");
            return value;
        }
        // The same for durations, with the negated test that also refuses NaN.
        double Seconds(Option<double> option, double min, double most)
        {
            double value = r.GetValue(option);
            if (!(value >= min && value <= most)) throw new ArgumentException($"{option.Name} must be {min} to {most} seconds");
            return value;
        }
        // Count and Seconds can still throw in here, in the order written, and then no object is
        // returned. The L in the byte sizes makes the products 64-bit: --state-mb 2048 is
        // 2,147,483,648 bytes, one more than an int can hold.
        return new ServerOptions
        {
            ClusterRedis = redis,
            SiloPort = siloPort,
            AdvertisedAddress = advertised,
            ClusterId = clusterId,
            Urls = urls,
            LogLevel = r.GetValue(s_logLevel),
            Service = new RoomServiceOptions
            {
                SlotKeepTime = TimeSpan.FromSeconds(slot),
                DefaultMaxPlayers = max,
                RequestsPerSecond = rate,
                RequestBurst = rate * 2,
                MaxConnections = Count(s_maxConnections, 1, 1_000_000),
                MaxConnectionsPerAddress = Count(s_maxPerAddress, 0, 1_000_000),
                HelloTimeout = TimeSpan.FromSeconds(Seconds(s_helloTime, 0.1, 600)),
                MaxRooms = Count(s_maxRooms, 1, 1_000_000),
                MaxRoomsPerLobby = Count(s_maxRoomsPerLobby, 1, 1_000_000),
                MaxLobbies = Count(s_maxLobbies, 1, 1_000_000),
                MaxRoomsPerUser = Count(s_maxRoomsPerUser, 1, 1_000),
                HiddenEmptyRoomTtl = TimeSpan.FromSeconds(Seconds(s_hiddenRoomTime, 0, 300)),
                MaxRoomBytes = 1024L * Count(s_roomKb, 16, 1_048_576),
                MaxStateBytes = 1024L * 1024 * Count(s_stateMb, 1, 1_048_576),
                MaxQueuedBytes = 1024L * Count(s_queueKb, 64, 1_048_576),
                LogInterval = TimeSpan.FromSeconds(Seconds(s_logInterval, 0, 3600)),
                MemoryTrimInterval = TimeSpan.FromSeconds(Seconds(s_trimTime, 0, 3600)),
            },
        };
    }
}
