using System.Diagnostics;
using System.Globalization;
using Game;
using Spherefront.Bench.Online;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Versus;

/// <summary>
/// The versus battle's input delay on loopback, measured under the machine's load as it is: two players in one
/// room of the standalone server (a process of its own) each time many round trips of the battle's ping, paced
/// in 60 Hz frames as the game delivers them and unpaced (the service's trip alone). Prints the round trip's
/// distribution, the delay each trip alone would choose, and the delay the battle chooses (the quickest of its
/// first four pings), in turns and in ms, with the share of trips that would not fit inside that delay.
/// <c>dotnet run -c Release --project bench -- versus-delay [pings per player]</c>
/// </summary>
public static class InputDelayRunner
{
    const int PINGS_PER_CHOICE = 4;
    const double FRAME_SECONDS = 1.0 / 60;

    public static async Task<int> RunAsync(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        int pings = args.Length > 0 ? int.Parse(args[0], c) : 600;
        string? dll = CapacityRunner.BuiltServer();
        if (dll == null || !File.Exists(dll))
        {
            Console.WriteLine("the standalone server is not built: dotnet build server -c Release");
            return 2;
        }
        await using var server = await ServerChild.StartAsync(dll, "", 4096, new Dictionary<string, string>());
        Console.WriteLine($"input delay on loopback: server process {server.Url}, {pings} pings per player, {Environment.ProcessorCount} cores, load average {VersusTrafficRunner.LoadAverage()}");
        Console.WriteLine("| delivery | pings | round trip min | median | p99 | max | delay of one trip (turns: share) | chosen delay (quickest of 4) | trips over the chosen delay's budget |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---|---|---:|");
        // Alternating, so both meet the same background load.
        for (int round = 0; round < 2; round++)
        {
            foreach (bool paced in new[] { true, false })
            {
                var trips = await MeasureAsync(server.Url, paced, pings / 2, $"vs-delay-{round}-{paced}");
                if (trips == null)
                {
                    Console.WriteLine($"| {(paced ? "60 Hz frames" : "on arrival")} | the players did not meet in a room |");
                    return 1;
                }
                Console.WriteLine(Row(paced ? "60 Hz frames" : "on arrival", trips, paced));
            }
        }
        return 0;
    }

    static async Task<List<double>[]?> MeasureAsync(Uri server, bool paced, int pings, string room)
    {
        await using var a = new PingPlayer(server, "ANN", paced);
        await using var b = new PingPlayer(server, "BOB", paced);
        var players = new[] { a, b };
        var watch = Stopwatch.StartNew();
        bool created = false, joined = false, started = false;
        double nextFrame = 0;
        a.Client.Connect();
        b.Client.Connect();
        while (watch.Elapsed < TimeSpan.FromSeconds(120))
        {
            foreach (var p in players) p.Frame();
            if (!created && a.Client.IsConnected)
            {
                created = a.Client.CreateRoom(new CreateRoomRequest { RoomName = room, Options = new RoomOptions { MaxPlayers = 2 } });
            }
            if (created && !joined && a.InRoomWith(1) && b.Client.IsConnected)
            {
                joined = b.Client.JoinRoom(room);
            }
            if (!started && a.InRoomWith(2) && b.InRoomWith(2))
            {
                started = true;
                foreach (var p in players) p.StartPinging(pings);
            }
            if (started && players.All(p => p.Done))
            {
                return [a.RoundTrips, b.RoundTrips];
            }
            nextFrame += FRAME_SECONDS;
            double wait = nextFrame - watch.Elapsed.TotalSeconds;
            if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait));
        }
        return null;
    }

    static string Row(string delivery, List<double>[] perPlayer, bool paced)
    {
        var c = CultureInfo.InvariantCulture;
        var all = perPlayer.SelectMany(p => p).Order().ToArray();
        double At(double q) => all[Math.Min(all.Length - 1, (int)(all.Length * q))] * 1000;
        string Share(IEnumerable<int> turns)
        {
            var list = turns.ToList();
            return string.Join(", ", list.GroupBy(t => t).OrderBy(g => g.Key)
                .Select(g => string.Create(c, $"{g.Key} ({InputDelay.LongestSeconds(g.Key) * 1000:F0} ms): {100.0 * g.Count() / list.Count:F1}%")));
        }
        // The battle takes the quickest of its first few pings: each run of four consecutive ones stands for a battle's start.
        var chosen = perPlayer.SelectMany(p => p.Chunk(PINGS_PER_CHOICE).Where(g => g.Length == PINGS_PER_CHOICE).Select(g => InputDelay.Turns(g.Min()))).ToList();
        int typical = chosen.GroupBy(t => t).OrderByDescending(g => g.Count()).First().Key;
        // A turn's message goes out delay - 1 turns before the turn runs and must be back, and handed to the game's
        // frame, by then: a paced trip has that frame in it already, a trip on arrival has it still to come.
        double budget = InputDelay.LongestSeconds(typical - 1) - (paced ? 0 : FRAME_SECONDS);
        double over = 100.0 * all.Count(t => t > budget) / all.Length;
        return string.Create(c,
            $"| {delivery} | {all.Length} | {At(0):F2} ms | {At(0.5):F2} ms | {At(0.99):F2} ms | {all[^1] * 1000:F2} ms | {Share(all.Select(InputDelay.Turns))} | {Share(chosen)} | {over:F2}% over {budget * 1000:F1} ms |");
    }
}
