using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game;
using Game.Headless;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Server;

namespace Spherefront.Bench.Versus;

/// <summary>
/// Bytes per second per player of a versus battle: two headless players, each on a thread of its own, meet in
/// the lobby of a real room service on loopback (in this process) and play one seeded battle. Each reaches
/// the service through a counting relay, so the wire figures are the socket's bytes both ways; the payload
/// figures are the lockstep's call messages (sent as the session counts them, received as forwarded).
/// Only the battle counts, from its first frame to the tick it ended (or the tick limit).
/// Two plays: "bots" (the bot plays both sides on every device, so every turn is empty but for hashes) and
/// "placing" (no bots; each player sends a factory placement every second, far more often than a person can).
/// <c>dotnet run -c Release --project bench -- versus-traffic [seeds, comma-separated] [placing seconds]</c>
/// </summary>
public static class VersusTrafficRunner
{
    const double PLACE_EVERY_SECONDS = 1.0;

    sealed class Tally
    {
        public readonly Stopwatch Watch = new();
        public (long Up, long Down, long UpReads, long DownReads) WireAtStart;
        public (long Up, long Down, long UpReads, long DownReads) WireAtEnd;
        public ReceivedCalls Received = new();
        public long SentAtEnd;
        public int TurnsAtEnd;
        public int TicksAtEnd;
        public double WallSeconds;
        public int Placed;
        public bool Ended;
    }

    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        var seeds = (args.Length > 0 ? args[0] : "7").Split(',').Select(s => int.Parse(s, c)).ToArray();
        double placingSeconds = args.Length > 1 ? double.Parse(args[1], c) : 60;
        Console.WriteLine($"versus traffic on loopback, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        Console.WriteLine("| play | seed | player | battle s | turns sent | payload up B/s | payload down B/s | wire up B/s | wire down B/s | socket reads up/down per s | result |");
        Console.WriteLine("|---|---:|---|---:|---:|---:|---:|---:|---:|---:|---|");
        int failures = 0;
        foreach (int seed in seeds)
        {
            failures += PlayAndPrint("bots", seed, withBot: true, tickLimit: 15 * 60 * 60);
        }
        failures += PlayAndPrint("placing", seeds[0], withBot: false, tickLimit: (int)(placingSeconds * 60));
        return failures == 0 ? 0 : 1;
    }

    static int PlayAndPrint(string play, int seed, bool withBot, int tickLimit)
    {
        var c = CultureInfo.InvariantCulture;
        using var service = new ServiceOnLoopback();
        var results = new HeadlessVersusResult?[2];
        var tallies = new[] { new Tally(), new Tally() };
        var names = new[] { "ANN", "BOB" };
        var threads = new Thread[2];
        var relays = new[] { new CountingRelay(service.Url), new CountingRelay(service.Url) };
        for (int p = 0; p < 2; p++)
        {
            int player = p;
            var options = new HeadlessVersusOptions
            {
                Name = names[player],
                PlayWithBot = withBot,
                TickLimit = tickLimit,
                EachFrame = f => Observe(f, tallies[player], relays[player], withBot, tickLimit),
            };
            threads[p] = new Thread(() => results[player] = HeadlessVersus.Run(relays[player].Url, seed, options));
        }
        threads[0].Start();
        // The first makes the room, the second joins it.
        Thread.Sleep(300);
        threads[1].Start();
        foreach (var t in threads) t.Join();
        foreach (var r in relays) r.DisposeAsync().AsTask().GetAwaiter().GetResult();

        int failures = 0;
        for (int p = 0; p < 2; p++)
        {
            var r = results[p]!;
            var t = tallies[p];
            if (!t.Ended)
            {
                Console.WriteLine($"| {play} | {seed} | {names[p]} | - | - | - | - | - | - | - | {string.Join(" / ", r.Lines())} |");
                failures++;
                continue;
            }
            double s = t.TicksAtEnd / 60.0;
            double wall = t.WallSeconds;
            var up = t.WireAtEnd.Up - t.WireAtStart.Up;
            var down = t.WireAtEnd.Down - t.WireAtStart.Down;
            var upReads = t.WireAtEnd.UpReads - t.WireAtStart.UpReads;
            var downReads = t.WireAtEnd.DownReads - t.WireAtStart.DownReads;
            string outcome = r.Problem == null ? $"{r.ResultLine}, {r.Fingerprint}" : r.Problem;
            if (!withBot) outcome += $", {t.Placed} placements sent";
            // Per battle second: the battle ran at real time, the wall seconds say how closely.
            Console.WriteLine(string.Create(c,
                $"| {play} | {seed} | {names[p]} | {s:F1} ({wall:F1} wall) | {t.TurnsAtEnd} | {t.SentAtEnd / s:F0} | {t.Received.Bytes / s:F0} | {up / s:F0} | {down / s:F0} | {upReads / s:F0} / {downReads / s:F0} | {outcome} |"));
        }
        if (withBot && results.All(r => r is { Problem: null }) && results[0]!.Fingerprint != results[1]!.Fingerprint)
        {
            Console.WriteLine($"the two players' fingerprints differ: {results[0]!.Fingerprint} and {results[1]!.Fingerprint}");
            failures++;
        }
        return failures;
    }

    static void Observe(HeadlessVersusFrame f, Tally t, CountingRelay relay, bool withBot, int tickLimit)
    {
        if (!t.Watch.IsRunning)
        {
            Services.Get<NetworkManager>()?.Client?.AddCallbacks(t.Received);
            t.WireAtStart = relay.Counts;
            t.Watch.Start();
        }
        if (t.Ended) return;
        if (!withBot && f.Shared.TicksRun >= (t.Placed + 1) * PLACE_EVERY_SECONDS * 60)
        {
            f.Shared.Send(BattleCommand.PlaceFactory(f.Shared.LocalSide, (UnitType)(t.Placed % 3), OwnHalfPoint(f.Shared.LocalSide, t.Placed)));
            t.Placed++;
        }
        if (f.Shared.Finished || f.Shared.TicksRun >= tickLimit)
        {
            t.Ended = true;
            t.WireAtEnd = relay.Counts;
            t.WallSeconds = t.Watch.Elapsed.TotalSeconds;
            t.TicksAtEnd = f.Shared.Finished ? f.Shared.FinishedTick : f.Shared.TicksRun;
            t.SentAtEnd = f.Session?.BytesSent ?? 0;
            t.TurnsAtEnd = f.Session?.TurnsSent ?? 0;
        }
    }

    /// <summary>A point on the globe on the side's own half, a different one each time.</summary>
    static Vector3 OwnHalfPoint(int side, int n)
    {
        float angle = n * 2.39996f;
        var direction = Vector3.Normalize(new Vector3(MathF.Cos(angle), side == 1 ? -1.2f : 1.2f, MathF.Sin(angle)));
        return direction * Game.Content.BattleScene.GLOBE_RADIUS;
    }

    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>A real room service on a free loopback port, with its default limits.</summary>
    sealed class ServiceOnLoopback : IDisposable
    {
        readonly RoomServiceHost m_host = RoomServiceHost.StartAsync(["http://127.0.0.1:0"], new RoomServiceOptions(), l => l.SetMinimumLevel(LogLevel.None))
            .GetAwaiter().GetResult();

        public Uri Url => m_host.Url;

        public void Dispose() => m_host.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
