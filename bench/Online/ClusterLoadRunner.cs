/*
 * Runs the cluster benchmark in three phases and prints the figures to the console. RunAsync
 * starts a single server, a redis and three nodes, hands them to LatencyAsync and then
 * MemoryAsync, disposes the nodes, and lets KillRecoveryAsync start three fresh ones on the same
 * redis. The first two phases drive load through RoomSide and OnlineLoadRunner.PacedAsync; the
 * kill phase uses its own Player clients behind a balancer, since it has to watch each client drop
 * and rejoin. Stamps are taken and read in this one process, so one-way times need no clock
 * agreement between servers.
 */
using System.Diagnostics;
using System.Globalization;
using Spherefront.Online.Client;
using Spherefront.Online.Cluster.Tests;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Online;

/// <summary>
/// The room service on three cluster nodes over a redis-server, beside the single server, every server a
/// process of its own and the clients in this one, all on loopback: a relayed call's one-way latency with a
/// room's players on different nodes, on one node, and on the single server; resident memory per connected
/// client; and the time until a room's players are back after one node is killed. Every phase is bounded in
/// time. Run: <c>dotnet run -c Release --project bench -- cluster [--seconds S] [--idle N]</c>.
/// </summary>
public static class ClusterLoadRunner
{
    /// <summary>
    /// 600 clients in 100 rooms makes six per room, which three nodes divide evenly: two players of
    /// each room on each node.
    /// </summary>
    const int CLIENTS = 600, ROOMS = 100, NODES = 3, ROUNDS = 5;
    static readonly TimeSpan s_setUpTimeout = TimeSpan.FromSeconds(90);

    public static async Task<int> RunAsync(string[] args)
    {
        // Seconds are clamped to 1 to 60 below, so `--seconds 500` measures for 60 s per set-up.
        double seconds = Arg(args, "--seconds", 10);
        int idle = (int)Arg(args, "--idle", 3000);
        var measure = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 60));
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
        Console.WriteLine($"{CLIENTS} clients in {ROOMS} rooms of {CLIENTS / ROOMS}; {Environment.ProcessorCount} cores; {measure.TotalSeconds:0} s per set-up in {ROUNDS} turns");

        await using var single = await NodeProcess.StartAloneAsync();
        await using var redis = await RedisServer.StartAsync();
        // A new id for each run, eight hex digits of a GUID, shared by the nodes that are to form
        // one cluster.
        string clusterId = "bench-" + Guid.NewGuid().ToString("N")[..8];
        var nodes = new List<NodeProcess>();
        try
        {
            var watch = Stopwatch.StartNew();
            // The first node is up before the others are started side by side; the printed time
            // covers both steps.
            nodes.Add(await NodeProcess.StartAsync(redis, clusterId));
            nodes.AddRange(await Task.WhenAll(Enumerable.Range(1, NODES - 1).Select(_ => NodeProcess.StartAsync(redis, clusterId))));
            Console.WriteLine($"three nodes up in {watch.Elapsed.TotalMilliseconds:0} ms");

            try
            {
                await LatencyAsync(single, nodes, measure);
                await MemoryAsync(single, nodes, idle);
            }
            catch (TimeoutException)
            {
                // The last lines of each node's output are printed here because the finally block
                // below disposes the nodes; the rethrow then skips the kill phase.
                foreach (var node in nodes) Console.WriteLine("node: " + string.Join("\n  ", node.Output.TakeLast(15)));
                throw;
            }
        }
        finally
        {
            // Disposed before KillRecoveryAsync, so these nodes do not compete with that phase's
            // own three for the machine.
            await Task.WhenAll(nodes.Select(n => n.DisposeAsync().AsTask()));
        }
        await KillRecoveryAsync(redis, clusterId);
        return 0;
    }

    /// <summary>
    /// Returns the fallback when the name is absent or is the last argument with nothing after it.
    /// The value is parsed with the invariant culture, so 2.5 reads the same on every machine, and
    /// text that is no number throws.
    /// </summary>
    static double Arg(string[] args, string name, double fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    static async Task LatencyAsync(NodeProcess single, List<NodeProcess> nodes, TimeSpan measure)
    {
        int perRoom = CLIENTS / ROOMS;
        // Across: a room's six players two on each node. One node: room r's players all on node r mod 3.
        var watch = Stopwatch.StartNew();
        // Clients 0 to 5 form room 0 and go to nodes 0, 1, 2, 0, 1, 2, so a call has to cross
        // nodes to reach four of the six.
        await using var across = await RoomSide.StartAsync(i => nodes[i % NODES].Url, CLIENTS, ROOMS, "across").WaitAsync(s_setUpTimeout);
        // Integer division first gives the room: clients 6 to 11 yield 1 and share node 1, and
        // client 18 yields 3 % 3 = 0, back on node 0.
        await using var oneNode = await RoomSide.StartAsync(i => nodes[i / perRoom % NODES].Url, CLIENTS, ROOMS, "one-node").WaitAsync(s_setUpTimeout);
        await using var alone = await RoomSide.StartAsync(_ => single.Url, CLIENTS, ROOMS, "single").WaitAsync(s_setUpTimeout);
        Console.WriteLine($"{3 * CLIENTS} clients connected and in their rooms in {watch.Elapsed.TotalMilliseconds:0} ms");
        // The machine is shared: short turns taken in alternation let the set-ups meet the same background load.
        var turn = measure / ROUNDS;
        for (int round = 0; round < ROUNDS; round++)
        {
            // The returned summaries are ignored: each recorder keeps its samples from turn to
            // turn, and the summaries after the loop cover all rounds. With 10 s per set-up a turn
            // lasts 2 s.
            await OnlineLoadRunner.PacedAsync(CLIENTS, turn, alone.Latency, alone.SendAsync);
            await OnlineLoadRunner.PacedAsync(CLIENTS, turn, oneNode.Latency, oneNode.SendAsync);
            await OnlineLoadRunner.PacedAsync(CLIENTS, turn, across.Latency, across.SendAsync);
        }
        var s = alone.Latency.Summary();
        var o = oneNode.Latency.Summary();
        var a = across.Latency.Summary();
        Console.WriteLine($"single server:        p50 {s.P50Ms:0.000} ms, p99 {s.P99Ms:0.000} ms ({s.Count} samples)");
        Console.WriteLine($"cluster, one node:    p50 {o.P50Ms:0.000} ms, p99 {o.P99Ms:0.000} ms ({o.Count} samples)");
        Console.WriteLine($"cluster, three nodes: p50 {a.P50Ms:0.000} ms, p99 {a.P99Ms:0.000} ms ({a.Count} samples)");
        Console.WriteLine($"across nodes / single: p50 {a.P50Ms / s.P50Ms:0.00}x, p99 {a.P99Ms / s.P99Ms:0.00}x (goal: p99 within 3x); " +
                          $"one node / single: p50 {o.P50Ms / s.P50Ms:0.00}x, p99 {o.P99Ms / s.P99Ms:0.00}x");
    }

    /// <summary>Idle clients in rooms of six, spread over the nodes, against the same number on the single server.</summary>
    static async Task MemoryAsync(NodeProcess single, List<NodeProcess> nodes, int clients)
    {
        // Gives the servers time to settle after the latency phase's clients have gone, before the
        // baselines are read.
        await Task.Delay(2000);
        long singleBefore = single.ResidentBytes();
        // One baseline per node, in list order; the growth below is matched to it by index.
        long[] nodesBefore = nodes.Select(n => n.ResidentBytes()).ToArray();
        // The default 3000 clients make 500 rooms of six. The block disposes them before the
        // cluster's clients are started, so the two sets never load the machine together.
        await using (var alone = await RoomSide.StartAsync(_ => single.Url, clients, clients / 6, "idle-single").WaitAsync(s_setUpTimeout))
        {
            await Task.Delay(2000);
            // Growth of 120,000,000 bytes over 3000 clients is 40,000 bytes each, printed as 39.1
            // KB and 26,844 per GB of 1024³ bytes.
            double perClient = (single.ResidentBytes() - singleBefore) / (double)clients;
            Console.WriteLine($"single server: {clients} more idle clients in rooms, {perClient / 1024:0.0} KB resident each ({1073741824 / perClient:N0} per GB)");
        }
        await using (var spread = await RoomSide.StartAsync(i => nodes[i % NODES].Url, clients, clients / 6, "idle-nodes").WaitAsync(s_setUpTimeout))
        {
            await Task.Delay(2000);
            // Growth is summed over the nodes and divided by all clients, so the result is per
            // client and not per node.
            long grown = nodes.Select((n, i) => n.ResidentBytes() - nodesBefore[i]).Sum();
            double perClient = grown / (double)clients;
            Console.WriteLine($"cluster: {clients} more idle clients in rooms over {NODES} nodes, {perClient / 1024:0.0} KB resident each on its node ({1073741824 / perClient:N0} per GB)");
        }
    }

    sealed class Player : IRoomCallbacks
    {
        /// <summary>
        /// Runs a posted callback at once on the posting thread, where the base class would queue
        /// it to the thread pool. Drops and joins are therefore noted without a queueing delay in
        /// the recovery time.
        /// </summary>
        sealed class InlineContext : SynchronizationContext
        {
            public override void Post(SendOrPostCallback d, object? state) => d(state);
        }

        public Player(Uri url, int seat)
        {
            Seat = seat;
            Client = new RoomClient(new RoomClientOptions
            {
                ServerUrl = url,
                Delivery = new InlineContext(),
                AppVersion = "bench",
                NickName = "k" + seat,
                ReconnectDelays = [TimeSpan.FromMilliseconds(100)],
            });
            Client.AddCallbacks(this);
        }

        public int Seat { get; }
        public RoomClient Client { get; }
        /// <summary>
        /// Completes at the first join. Continuations run asynchronously so that KillRecoveryAsync
        /// does not resume inside the client's callback.
        /// </summary>
        public TaskCompletionSource Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Set on the first disconnect and never cleared, so Back can tell a player that was cut
        /// from one that was not. Volatile because the polling loops read it from other threads.
        /// </summary>
        public volatile bool Dropped;
        /// <summary>
        /// Counts joins: 1 after set-up, 2 after a rejoin. Back asks a dropped player for 2, so
        /// that its old room state does not pass for recovery.
        /// </summary>
        public int Joins;
        /// <summary>
        /// Room name and actor number as they were before the kill; Back compares against them, so
        /// it is false until this is set.
        /// </summary>
        public (string Room, int Actor) Before;

        public void OnJoinedRoom()
        {
            // Counted before the task completes, so whoever awaits Joined sees the join.
            // TrySetResult, since a rejoin comes here again and SetResult would throw.
            Interlocked.Increment(ref Joins);
            Joined.TrySetResult();
        }

        public void OnDisconnected(DisconnectCause cause) => Dropped = true;

        /// <summary>In its room again (rejoined if it was cut), as the same actor, all six there with their seats.</summary>
        public bool Back(int size) =>
            (!Dropped || Volatile.Read(ref Joins) >= 2) && Client.CurrentRoom is { } room && room.Name == Before.Room
            && room.LocalActorNumber == Before.Actor && room.AllPlayers.Count == size
            && room.AllPlayers.All(p => !p.IsInactive && p.CustomProperties.ContainsKey("Seat"));
    }

    /// <summary>Ten rooms of six through a balancer over three nodes, mid-game; one node killed.</summary>
    static async Task KillRecoveryAsync(RedisServer redis, string clusterId)
    {
        const int SIZE = 6, COUNT = 60;
        // Keeps this phase's cluster apart from the first one on the same redis.
        clusterId += "-kill";
        var nodes = new List<NodeProcess>();
        // Starts out null so that the finally block can dispose just the players created if set-up
        // fails midway.
        var players = Enumerable.Range(0, COUNT).Select(_ => (Player?)null).ToArray();
        try
        {
            nodes.Add(await NodeProcess.StartAsync(redis, clusterId));
            nodes.AddRange(await Task.WhenAll(Enumerable.Range(1, NODES - 1).Select(_ => NodeProcess.StartAsync(redis, clusterId))));
            await using var balancer = new LoopbackBalancer(nodes.Select(n => n.Url).ToArray());
            for (int r = 0; r < COUNT / SIZE; r++)
            {
                string name = "kill-" + r;
                for (int k = 0; k < SIZE; k++)
                {
                    // Seats number the players through all rooms: room 2, k = 3 is seat 15.
                    // Players know the balancer's address alone, so reconnecting does not depend
                    // on the killed node's.
                    var p = players[r * SIZE + k] = new Player(balancer.Url, r * SIZE + k);
                    p.Client.Connect();
                    while (!p.Client.IsConnected) await Task.Delay(5);
                    if (k == 0) p.Client.CreateRoom(new CreateRoomRequest { RoomName = name, Options = new RoomOptions { MaxPlayers = SIZE } });
                    else p.Client.JoinRoom(name);
                    // One player at a time: the room must exist before the others ask for it by
                    // name.
                    await p.Joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
                    p.Client.SetLocalPlayerProperties(new Dictionary<string, PropertyValue> { ["Seat"] = p.Seat });
                }
                players[r * SIZE]!.Client.Call("Ready", CallTarget.AllBuffered, true);
            }
            var all = players.Select(p => p!).ToArray();
            // Taken for all players before the first use of Back.
            foreach (var p in all) p.Before = (p.Client.CurrentRoom!.Name, p.Client.CurrentRoom.LocalActorNumber);
            // Waits until everybody sees all six seats, for at most 30 s; running out of time does
            // not stop the phase.
            var settle = Stopwatch.StartNew();
            while (!all.All(p => p.Back(SIZE)) && settle.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(10);

            int cut = balancer.ConnectionsTo(nodes[0].Url);
            var clock = Stopwatch.StartNew();
            // The clock already runs, so noticing the loss counts as recovery time. The wait for
            // the drops comes first because a client that has not noticed yet still looks
            // untouched to Back, which would end the measurement too early.
            nodes[0].Kill();
            while (all.Count(p => p.Dropped) < cut && clock.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(5);
            // Counted from the kill, not from the last drop.
            var deadline = TimeSpan.FromSeconds(30);
            while (!all.All(p => p.Back(SIZE)) && clock.Elapsed < deadline) await Task.Delay(5);
            var back = clock.Elapsed;
            // Counts rooms, not players: three players missing from kill-2 and one from kill-5
            // make 2.
            var lost = all.Where(p => !p.Back(SIZE)).Select(p => p.Before.Room).Distinct().Count();
            Console.WriteLine($"kill -9 of one of three nodes ({cut} of {COUNT} clients on it, {COUNT / SIZE} rooms of {SIZE} spread over the nodes): " +
                              $"every client back in its room with its state after {back.TotalMilliseconds:0} ms; {lost} rooms lost (slot time 20 s)");
        }
        finally
        {
            // Clients go before the nodes they are connected to.
            await Task.WhenAll(players.Where(p => p != null).Select(p => p!.Client.DisposeAsync().AsTask()));
            await Task.WhenAll(nodes.Select(n => n.DisposeAsync().AsTask()));
        }
    }
}
