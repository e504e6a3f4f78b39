/*
 * Measures the room service against bare SignalR hubs, with servers and clients in this process,
 * and prints the figures. For each client count RunAsync sets up four sides: plain echo, group
 * send, room clients and bare room clients. It runs them in turn through PacedAsync for latency at
 * a fixed rate, and then through ClosedLoopAsync for throughput. The two methods know a side just
 * by its delegates and its LatencyRecorder, which is why ClusterLoadRunner can use PacedAsync too.
 * JoinStormAsync comes last, on the same room host, and checks the placements as well as the time.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;
using Spherefront.Online.Server;

namespace Spherefront.Bench.Online;

/// <summary>
/// Load figures of the room service beside a bare SignalR echo hub, both on loopback in this process:
/// relayed call latency, fan-out throughput, memory per client and a join storm. Every phase is bounded in
/// time. Run: <c>dotnet run -c Release --project bench -- online [--seconds S]</c>.
/// </summary>
public static class OnlineLoadRunner
{
    /// <summary>
    /// One send per client every 50 ms. 600 clients make 12,000 calls a second, which rooms of six
    /// turn into 72,000 deliveries.
    /// </summary>
    const int CALLS_PER_SECOND = 20;
    /// <summary>
    /// Messages a client keeps in flight in the closed loop. The sides' RoundAsync methods send
    /// this many and then wait for as many of their own to return.
    /// </summary>
    internal const int BURST = 10;
    const int ROUNDS = 5;

    public static async Task<int> RunAsync(string[] args)
    {
        // The option is recognised just as the first argument, with its value second; otherwise 5
        // s applies. The clamp then keeps it within 1 to 30 s.
        double seconds = args.Length >= 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
        var measure = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 30));
        // Raises the pool's minimum so that a burst of work gets threads at once, not at the
        // pool's slow injection rate, which would show up as latency.
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
        var serviceOptions = new RoomServiceOptions
        {
            // The load is the point here: no rate limit, no slow-reader cut-off.
            RequestsPerSecond = 1_000_000,
            RequestBurst = 1_000_000,
            MaxQueuedEvents = 1_000_000,
            DefaultMaxPlayers = 64,
        };
        // Passing true forces a collection first, so garbage from start-up does not count in the
        // difference printed below.
        long managedBefore = GC.GetTotalMemory(true);
        var startWatch = Stopwatch.StartNew();
        // Port 0 lets the system pick a free port; clients take the real address from rooms.Url.
        await using var rooms = await RoomServiceHost.StartAsync(["http://127.0.0.1:0"], serviceOptions, l => l.SetMinimumLevel(LogLevel.None));
        // The elapsed time is read before the second forced collection, as interpolated values are
        // evaluated from left to right.
        Console.WriteLine($"room service host started in {startWatch.Elapsed.TotalMilliseconds:0} ms, {(GC.GetTotalMemory(true) - managedBefore) / 1048576.0:0.0} MB managed");
        await using var echo = await EchoHost.StartAsync();
        Console.WriteLine($"room service {rooms.Url}, echo hub {echo.Url}; {Environment.ProcessorCount} cores, {measure.TotalSeconds:0} s per phase");

        // Both sizes give rooms of six, so the load grows while the fan-out per call stays the
        // same.
        foreach (var (clients, roomCount) in new[] { (60, 10), (600, 100) })
        {
            Console.WriteLine();
            Console.WriteLine($"## {clients} clients in {roomCount} rooms");
            int perRoom = clients / roomCount;
            // Started before the other sides of this pass, so their connections are not yet there
            // when its memory is measured. All four sides are disposed at the end of each pass.
            await using var roomSide = await RoomSide.StartAsync(rooms.Url, clients, roomCount);
            Console.WriteLine($"memory per connected client (client and server in this process): {roomSide.ManagedBytesPerClient / 1024:0.0} KB managed");
            await using var echoSide = await EchoSide.StartAsync(echo.Url, clients);
            // Groups as large as a room, so that this side delivers as many messages per send as
            // the room service.
            await using var groupSide = await EchoSide.StartAsync(echo.Url, clients, perRoom);
            await using var rawSide = await RawRoomSide.StartAsync(rooms.Url, clients, roomCount);
            // The machine is shared: short turns taken in alternation let all three meet the same background load.
            var turn = measure / ROUNDS;
            for (int round = 0; round < ROUNDS; round++)
            {
                await PacedAsync(clients, turn, echoSide.Latency, echoSide.SendAsync);
                await PacedAsync(clients, turn, groupSide.Latency, groupSide.SendAsync);
                await PacedAsync(clients, turn, roomSide.Latency, roomSide.SendAsync);
                await PacedAsync(clients, turn, rawSide.Latency, rawSide.SendAsync);
            }
            // Each turn adds a fifth of its rate, so these end as means over the rounds.
            double echoRate = 0, groupRate = 0, roomRate = 0, rawRate = 0;
            for (int round = 0; round < ROUNDS; round++)
            {
                // PacedAsync has left Recording off, so LatencyRecorder.Add drops the closed
                // loop's receipts and the latency summaries below hold paced samples alone.
                echoRate += await ClosedLoopAsync(clients, turn, echoSide.Received, echoSide.RoundAsync, echoSide.Reset) / ROUNDS;
                groupRate += await ClosedLoopAsync(clients, turn, groupSide.Received, groupSide.RoundAsync, groupSide.Reset) / ROUNDS;
                roomRate += await ClosedLoopAsync(clients, turn, roomSide.Received, roomSide.RoundAsync, roomSide.Reset) / ROUNDS;
                rawRate += await ClosedLoopAsync(clients, turn, rawSide.Received, rawSide.RoundAsync, rawSide.Reset) / ROUNDS;
            }
            var e = echoSide.Latency.Summary();
            var g = groupSide.Latency.Summary();
            var r = roomSide.Latency.Summary();
            var w = rawSide.Latency.Summary();
            Console.WriteLine($"bare echo:        p50 {e.P50Ms:0.000} ms, p99 {e.P99Ms:0.000} ms ({e.Count} samples); {echoRate:N0} messages/s received");
            Console.WriteLine($"bare group send:  p50 {g.P50Ms:0.000} ms, p99 {g.P99Ms:0.000} ms ({g.Count} samples, to all {perRoom} of a SignalR group); {groupRate:N0} messages/s received");
            Console.WriteLine($"room service:     p50 {r.P50Ms:0.000} ms, p99 {r.P99Ms:0.000} ms ({r.Count} samples, each call to all {perRoom} in its room); {roomRate:N0} messages/s fanned out");
            Console.WriteLine($"room service, bare clients: p50 {w.P50Ms:0.000} ms, p99 {w.P99Ms:0.000} ms ({w.Count} samples); {rawRate:N0} messages/s fanned out");
            Console.WriteLine($"room / echo: p50 {r.P50Ms / e.P50Ms:0.00}x, p99 {r.P99Ms / e.P99Ms:0.00}x; room / group send: p50 {r.P50Ms / g.P50Ms:0.00}x, p99 {r.P99Ms / g.P99Ms:0.00}x");
        }
        Console.WriteLine();
        // 1000 clients in rooms of six fit at best into 167 rooms: 166 full and one with four.
        await JoinStormAsync(rooms, 1000, 6);
        return 0;
    }

    /// <summary>Each client sends at <see cref="CALLS_PER_SECOND"/>; after a short warm-up, receipts are recorded for <paramref name="measure"/>.</summary>
    internal static async Task<(int Count, double P50Ms, double P99Ms)> PacedAsync(int clients, TimeSpan measure, LatencyRecorder recorder, Func<int, long, Task> send)
    {
        // Ends the senders: cancelling makes the pending timer wait throw, which each sender
        // catches as its normal way out.
        using var stop = new CancellationTokenSource();
        var period = TimeSpan.FromMilliseconds(1000.0 / CALLS_PER_SECOND);
        // ToArray starts all senders now; the query alone would be lazy. Client 300 of 600 begins
        // 25 ms into the 50 ms period.
        var senders = Enumerable.Range(0, clients).Select(async i =>
        {
            // Spread the clients over the period so they do not all send in the same instant.
            await Task.Delay(TimeSpan.FromMilliseconds(period.TotalMilliseconds * i / clients));
            // Ticks missed while a send is still running merge into one, so a slow sender sends
            // less and does not catch up in a burst.
            using var timer = new PeriodicTimer(period);
            try
            {
                while (await timer.WaitForNextTickAsync(stop.Token)) await send(i, Stopwatch.GetTimestamp());
            }
            catch (OperationCanceledException) { }
        }).ToArray();
        // Six periods of warm-up, whose receipts are not recorded.
        await Task.Delay(TimeSpan.FromMilliseconds(300));
        recorder.Recording = true;
        await Task.Delay(measure);
        // Switched off before the senders stop, so receipts from the wind-down stay out of the
        // samples.
        recorder.Recording = false;
        stop.Cancel();
        await Task.WhenAll(senders);
        // Lets messages still under way arrive before the next side's turn starts.
        await Task.Delay(200);
        // Covers everything the recorder holds, earlier turns included.
        return recorder.Summary();
    }

    /// <summary>
    /// Returns receipts per second while every client repeats rounds as fast as its own messages
    /// come back. The speed of the server and clients sets the rate, not a timer.
    /// </summary>
    internal static async Task<double> ClosedLoopAsync(int clients, TimeSpan measure, Func<long> received, Func<int, CancellationToken, Task> round,
        Action reset)
    {
        // Must come before the loops start: leftover receipts would satisfy the first waits at
        // once and put more than one burst in flight.
        reset();
        using var stop = new CancellationTokenSource();
        var loops = Enumerable.Range(0, clients).Select(async i =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // A round can complete at once; without a yield one loop could keep its thread to itself.
                    await Task.Yield();
                    // The token ends a round that is waiting for its messages, so the loops finish
                    // even if some never return.
                    await round(i, stop.Token);
                }
            }
            catch (OperationCanceledException) { }
        }).ToArray();
        await Task.Delay(TimeSpan.FromMilliseconds(300));
        // Counters run on from turn to turn, so the difference between two readings is what
        // counts. From 50,000 to 170,000 in 2 s gives 60,000 a second.
        long start = received();
        var watch = Stopwatch.StartNew();
        await Task.Delay(measure);
        long end = received();
        // Measured, because the delay can last longer than asked.
        double elapsed = watch.Elapsed.TotalSeconds;
        stop.Cancel();
        await Task.WhenAll(loops);
        // Bursts cut off by the stop are still arriving; the pause keeps them out of the next
        // side's turn.
        await Task.Delay(300);
        return (end - start) / elapsed;
    }

    static async Task JoinStormAsync(RoomServiceHost host, int clients, int maxPlayers)
    {
        Console.WriteLine($"## {clients} clients join-random-or-create at once (rooms of {maxPlayers}, fill-room)");
        // No recorder is passed, as this phase times connecting and joining and not calls.
        var peers = Enumerable.Range(0, clients).Select(i => new BenchPeer(i, host.Url, null)).ToArray();
        var connect = Stopwatch.StartNew();
        foreach (var p in peers) p.Client.Connect();
        // Connect is only the start; the task completes per peer, and a wait beyond 60 s throws
        // and ends the run.
        await Task.WhenAll(peers.Select(p => p.Connected.Task)).WaitAsync(TimeSpan.FromSeconds(60));
        Console.WriteLine($"all connected in {connect.Elapsed.TotalMilliseconds:0} ms");
        var request = new JoinRandomRequest
        {
            Lobby = new LobbyRef("storm", LobbyKind.SqlFilter),
            Mode = MatchmakingMode.FillRoom,
            CreateOptions = new RoomOptions { MaxPlayers = maxPlayers },
        };
        var join = Stopwatch.StartNew();
        // Issues the requests from several threads so that they reach matchmaking close together,
        // the case in which a room could be overfilled or a client placed twice.
        Parallel.ForEach(peers, p => p.Client.JoinRandomOrCreateRoom(request));
        await Task.WhenAll(peers.Select(p => p.Joined.Task)).WaitAsync(TimeSpan.FromSeconds(60));
        double joinMs = join.Elapsed.TotalMilliseconds;

        var users = peers.Select(p => p.Client.UserId).ToHashSet();
        // Judged by the host's own room list, limited to rooms that hold at least one of this
        // phase's users.
        var stormRooms = host.Service.DescribeRooms().Where(r => r.UserIds.Any(users.Contains)).ToList();
        int overfilled = stormRooms.Count(r => r.UserIds.Length > r.MaxPlayers);
        var placements = stormRooms.SelectMany(r => r.UserIds).ToList();
        // Entries minus distinct users: 1001 entries for 1000 users give 1.
        int placedTwice = placements.Count - placements.Distinct().Count();
        int notFull = stormRooms.Count(r => r.UserIds.Length < r.MaxPlayers);
        // A client without a room yields null on the left, which does not equal its user id and
        // makes the result false.
        bool selfConsistent = peers.All(p => p.Client.CurrentRoom?.LocalPlayer?.UserId == p.Client.UserId);
        Console.WriteLine($"all {placements.Distinct().Count()} placed in {joinMs:0} ms: {stormRooms.Count} rooms, {overfilled} over their maximum, " +
                          $"{placedTwice} clients placed twice, {notFull} rooms not full; every client sees itself in its room: {selfConsistent}");
        await Task.WhenAll(peers.Select(p => p.Client.DisposeAsync().AsTask()));
    }

    /// <summary>
    /// Collects twice: the first pass finds objects with finalizers, and the second frees what they
    /// held once those have run. RoomSide calls it before each memory reading.
    /// </summary>
    internal static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
