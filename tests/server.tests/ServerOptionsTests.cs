using Microsoft.Extensions.Logging;

namespace Spherefront.RoomServer.Tests;

public class ServerOptionsTests
{
    [Fact]
    public void Defaults_listen_on_every_interface_at_the_fixed_port()
    {
        var options = ServerOptions.Parse([]);
        Assert.Equal(["http://0.0.0.0:5055"], options.Urls);
        Assert.Equal(TimeSpan.FromSeconds(20), options.Service.SlotKeepTime);
        Assert.Equal(LogLevel.Information, options.LogLevel);
        // The command line's defaults are the service's own.
        var service = new Spherefront.Online.Server.RoomServiceOptions();
        Assert.Equal(service.MaxConnections, options.Service.MaxConnections);
        Assert.Equal(service.MaxConnectionsPerAddress, options.Service.MaxConnectionsPerAddress);
        Assert.Equal(service.HelloTimeout, options.Service.HelloTimeout);
        Assert.Equal(service.MaxRooms, options.Service.MaxRooms);
        Assert.Equal(service.MaxRoomsPerLobby, options.Service.MaxRoomsPerLobby);
        Assert.Equal(service.MaxLobbies, options.Service.MaxLobbies);
        Assert.Equal(service.MaxRoomsPerUser, options.Service.MaxRoomsPerUser);
        Assert.Equal(service.HiddenEmptyRoomTtl, options.Service.HiddenEmptyRoomTtl);
        Assert.Equal(service.MaxRoomBytes, options.Service.MaxRoomBytes);
        Assert.Equal(service.MaxStateBytes, options.Service.MaxStateBytes);
        Assert.Equal(service.MaxQueuedBytes, options.Service.MaxQueuedBytes);
        Assert.Equal(service.LogInterval, options.Service.LogInterval);
        // Only the standalone server trims its memory after a load: the game's embedded service must not pause its frames.
        Assert.Equal(TimeSpan.FromSeconds(30), options.Service.MemoryTrimInterval);
        Assert.Equal(TimeSpan.Zero, service.MemoryTrimInterval);
    }

    [Fact]
    public void Every_limit_is_an_option_listed_in_the_help()
    {
        var options = ServerOptions.Parse(["--max-connections", "500", "--max-connections-per-address", "0", "--hello-time", "2.5",
            "--max-rooms", "300", "--max-rooms-per-lobby", "200", "--max-lobbies", "20", "--max-rooms-per-user", "2",
            "--hidden-room-time", "0", "--room-kb", "64", "--state-mb", "100", "--queue-kb", "1024", "--log-interval", "30", "--trim-check", "5"]);
        var s = options.Service;
        Assert.Equal((500, 0, TimeSpan.FromSeconds(2.5)), (s.MaxConnections, s.MaxConnectionsPerAddress, s.HelloTimeout));
        Assert.Equal((300, 200, 20, 2), (s.MaxRooms, s.MaxRoomsPerLobby, s.MaxLobbies, s.MaxRoomsPerUser));
        Assert.Equal(TimeSpan.Zero, s.HiddenEmptyRoomTtl);
        Assert.Equal((64L * 1024, 100L * 1024 * 1024, 1024L * 1024), (s.MaxRoomBytes, s.MaxStateBytes, s.MaxQueuedBytes));
        Assert.Equal(TimeSpan.FromSeconds(30), s.LogInterval);
        Assert.Equal(TimeSpan.FromSeconds(5), s.MemoryTrimInterval);
        string help = ServerOptions.HelpText();
        foreach (var flag in new[] { "--max-connections", "--max-connections-per-address", "--hello-time", "--max-rooms", "--max-rooms-per-lobby",
            "--max-lobbies", "--max-rooms-per-user", "--hidden-room-time", "--room-kb", "--state-mb", "--queue-kb", "--log-interval", "--trim-check" })
            Assert.Contains(flag + " ", help);
        Assert.Contains("[default: 20000]", help);
    }

    [Fact]
    public void Flags_set_the_service()
    {
        var options = ServerOptions.Parse(["--urls", "http://127.0.0.1:6000;http://[::1]:6000", "--slot-time", "2.5",
            "--max-players", "8", "--rate", "40", "--log-level", "Warning"]);
        Assert.Equal(["http://127.0.0.1:6000", "http://[::1]:6000"], options.Urls);
        Assert.Equal(TimeSpan.FromSeconds(2.5), options.Service.SlotKeepTime);
        Assert.Equal(8, options.Service.DefaultMaxPlayers);
        Assert.Equal(40, options.Service.RequestsPerSecond);
        // No flag sets the burst; it follows from the rate, here 2 × 40 = 80.
        Assert.Equal(80, options.Service.RequestBurst);
        Assert.Equal(LogLevel.Warning, options.LogLevel);
    }

    public static TheoryData<string[], string> BAD => new()
    {
        { ["--bogus"], "unknown option --bogus" },
        { ["stray"], "unexpected argument \"stray\"" },
        { ["--urls", "ftp://x"], "--urls: \"ftp://x\" is not an http:// or https:// address" },
        { ["--urls", ";"], "--urls names no address" },
        { ["--max-players", "0"], "--max-players must be 1 to 64" },
        { ["--slot-time", "-1"], "--slot-time must be 0 to 3600 seconds" },
        { ["--rate", "0"], "--rate must be 1 to 1000000" },
        { ["--rate", "1", "--rate", "2"], "--rate is given more than once" },
        { ["--max-players", "many"], "many" },
        { ["--cluster", "http://127.0.0.1:6379"], "--cluster: \"http://127.0.0.1:6379\" is not a redis://HOST:PORT address" },
        { ["--cluster", "redis://user:secret@127.0.0.1:6379"], "is not a redis://HOST:PORT address" },
        { ["--cluster", "redis://127.0.0.1:6379", "--silo-port", "0"], "--silo-port must be 1 to 65535" },
        { ["--cluster", "redis://127.0.0.1:6379", "--advertise", "node-1"], "--advertise: \"node-1\" is not an IP address" },
        { ["--cluster", "redis://127.0.0.1:6379", "--cluster-id", "a/b"], "--cluster-id must be 1-64 letters" },
        { ["--silo-port", "11112"], "--silo-port needs --cluster" },
        { ["--max-connections", "0"], "--max-connections must be 1 to 1000000" },
        { ["--hello-time", "0"], "--hello-time must be 0.1 to 600 seconds" },
        { ["--room-kb", "1"], "--room-kb must be 16 to 1048576" },
    };

    [Fact]
    public void Cluster_flags_name_the_redis_server_and_the_nodes_ports()
    {
        var alone = ServerOptions.Parse([]);
        Assert.Null(alone.ClusterRedis);
        var node = ServerOptions.Parse(["--cluster", "redis://127.0.0.2:7000", "--silo-port", "11112", "--advertise", "127.0.0.3", "--cluster-id", "eu-1"]);
        Assert.Equal("127.0.0.2:7000", node.ClusterRedis);
        Assert.Equal(11112, node.SiloPort);
        Assert.Equal("127.0.0.3", node.AdvertisedAddress.ToString());
        Assert.Equal("eu-1", node.ClusterId);
        Assert.Equal("127.0.0.1:6379", ServerOptions.Parse(["--cluster", "redis://127.0.0.1"]).ClusterRedis);
        Assert.Contains("--cluster", ServerOptions.HelpText());
        Assert.Contains("--silo-port", ServerOptions.HelpText());
    }

    [Theory]
    [MemberData(nameof(BAD))]
    public void Bad_command_lines_are_refused_in_one_line(string[] args, string reason)
    {
        // Assert.Throws accepts this exact type only, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => ServerOptions.Parse(args));
        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public async Task A_bad_command_line_exits_with_code_2_and_help_with_0()
    {
        // The console writers are shared by the whole process, so they are kept and put back in
        // the finally block even when an assertion fails.
        var error = Console.Error;
        var output = Console.Out;
        var captured = new StringWriter();
        try
        {
            // Both streams go into one writer, so the test checks what is printed but not on which
            // stream.
            Console.SetError(captured);
            Console.SetOut(captured);
            Assert.Equal(Program.EXIT_USAGE, await Program.Main(["--max-players", "0"]));
            Assert.Equal(Program.EXIT_OK, await Program.Main(["--help"]));
        }
        finally
        {
            Console.SetError(error);
            Console.SetOut(output);
        }
        string text = captured.ToString();
        Assert.Contains("spherefront-server: --max-players must be 1 to 64. Run with --help to list the options.", text);
        // The error line above does not mention --slot-time, so this text can only come from the
        // help.
        Assert.Contains("--slot-time", text);
    }
}
