using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Online;

/// <summary>
/// The standalone server in a process of its own, its clients here: idle memory per client and a fresh join's
/// latency at each size, then the memory left once every client has gone. Every phase is bounded in time.
/// Run (19,000 clients need an open-file limit of 20,000 here too): <c>dotnet run -c Release --project bench -- capacity [--clients 10000,19000]
/// [--server DLL] [--server-args "..."] [--env NAME=VALUE]... [--attacks]</c> (an older build's dll for a
/// before-and-after; with --attacks, other players' latency under each attack instead).
/// </summary>
public static class CapacityRunner
{
    const int PER_ROOM = 6;
    /// <summary>The machine's hard limit; the server keeps its own spare below it.</summary>
    const int OPEN_FILES = 20_000;
    const int BATCH = 250;
    const int FRESH_JOINS = 200;
    static readonly TimeSpan s_phase = TimeSpan.FromMinutes(4);

    public static async Task<int> RunAsync(string[] args)
    {
        var sizes = new List<int> { 10_000, 19_000 };
        string? dll = BuiltServer();
        string serverArgs = "--max-connections 60000 --max-connections-per-address 0 --max-rooms 20000 --log-level Warning";
        var environment = new Dictionary<string, string>();
        bool attacks = false;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--attacks")
            {
                attacks = true;
                i--;
                continue;
            }
            if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--clients": sizes = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
                case "--server": dll = Path.GetFullPath(args[i + 1]); break;
                case "--server-args": serverArgs = args[i + 1]; break;
                case "--env":
                    var pair = args[i + 1].Split('=', 2);
                    environment[pair[0]] = pair[1];
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (dll == null || !File.Exists(dll))
        {
            Console.Error.WriteLine("no server to run: build it first (dotnet build server -c Release) or name one with --server DLL");
            return 1;
        }
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
        Console.WriteLine($"server {dll} {serverArgs} {string.Join(" ", environment.Select(e => e.Key + "=" + e.Value))}");
        if (attacks) await AttackRunner.RunAsync(dll, serverArgs, environment);
        else foreach (int clients in sizes) await MeasureAsync(dll, serverArgs, environment, clients);
        return 0;
    }

    /// <summary>The standalone server of this checkout, built in Release (it is not referenced: it brings the cluster's packages).</summary>
    internal static string? BuiltServer()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Spherefront.slnx")))
                return Path.Combine(dir.FullName, "server", "bin", "Release", "net10.0", "spherefront-server.dll");
        return null;
    }

    static async Task MeasureAsync(string dll, string serverArgs, Dictionary<string, string> environment, int clients)
    {
        Console.WriteLine();
        Console.WriteLine($"## {clients} idle clients in rooms of {PER_ROOM}");
        await using var server = await ServerChild.StartAsync(dll, serverArgs, OPEN_FILES, environment);
        await Task.Delay(2000);
        long empty = server.ResidentBytes();

        var peers = new List<HubConnection>(clients);
        var placing = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < clients && placing.Elapsed < s_phase; i += BATCH)
                peers.AddRange(await Task.WhenAll(Enumerable.Range(0, Math.Min(BATCH, clients - i)).Select(_ => JoinedAsync(server.Url))));
            Console.WriteLine($"{peers.Count} clients connected and in rooms in {placing.Elapsed.TotalSeconds:0.0} s");
            await Task.Delay(5000);
            long loaded = server.ResidentBytes();
            double perClient = (double)(loaded - empty) / peers.Count;
            Console.WriteLine($"server memory: {Mb(empty)} empty, {Mb(loaded)} with {peers.Count} clients: {perClient / 1024:0.0} KB a client, " +
                              $"{(1L << 30) / perClient:N0} clients per GB");

            var latencies = new List<double>();
            for (int i = 0; i < FRESH_JOINS; i++)
            {
                var fresh = await ConnectedAsync(server.Url);
                var watch = Stopwatch.StartNew();
                var reply = await fresh.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, Request());
                latencies.Add(watch.Elapsed.TotalMilliseconds);
                if (!reply.IsOk) Console.WriteLine("fresh join refused: " + reply);
                await fresh.DisposeAsync();
            }
            latencies.Sort();
            Console.WriteLine($"a fresh join-random at {peers.Count} clients: p50 {latencies[latencies.Count / 2]:0.00} ms, " +
                              $"p99 {latencies[latencies.Count * 99 / 100]:0.00} ms ({latencies.Count} joins, one at a time)");
        }
        finally
        {
            await Task.WhenAll(peers.Select(p => p.DisposeAsync().AsTask()));
        }
        var after = Stopwatch.StartNew();
        var samples = new List<string>();
        while (after.Elapsed < TimeSpan.FromSeconds(65))
        {
            await Task.Delay(TimeSpan.FromSeconds(5));
            samples.Add($"{after.Elapsed.TotalSeconds:0} s {Mb(server.ResidentBytes())}");
        }
        Console.WriteLine("server memory after every client left: " + string.Join(", ", samples));
    }

    static string Mb(long bytes) => $"{bytes / 1048576.0:0} MB";

    static JoinRandomRequest Request() => new()
    {
        Lobby = new LobbyRef("capacity", LobbyKind.SqlFilter),
        Mode = MatchmakingMode.FillRoom,
        CreateOptions = new RoomOptions { MaxPlayers = PER_ROOM },
    };

    static async Task<HubConnection> ConnectedAsync(Uri url)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(url, RoomHubMethods.HUB_PATH), HttpTransportType.WebSockets, o => o.SkipNegotiation = true)
            .AddMessagePackProtocol(o => o.SerializerOptions = ProtocolSerializer.OPTIONS)
            .Build();
        // Idle clients still answer the server's keep-alive; the default timeout is enough on a loaded machine.
        connection.ServerTimeout = TimeSpan.FromSeconds(60);
        await connection.StartAsync();
        await connection.InvokeAsync<HelloReply>(RoomHubMethods.HELLO, new HelloRequest { AppVersion = "bench", NickName = "idle" });
        return connection;
    }

    static async Task<HubConnection> JoinedAsync(Uri url)
    {
        var connection = await ConnectedAsync(url);
        var reply = await connection.InvokeAsync<Reply>(RoomHubMethods.JOIN_RANDOM, Request());
        if (!reply.IsOk) throw new InvalidOperationException("join refused: " + reply);
        return connection;
    }
}
