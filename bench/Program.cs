using BenchmarkDotNet.Running;

namespace Spherefront.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The room service's load figures come from a headless runner: thousands of connections do not fit a micro-benchmark.
        // Difficulty figures come from whole seeded battles, not timings.
        if (args.Length > 0 && args[0] == "difficulty") return Battle.DifficultyRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "online") return Online.OnlineLoadRunner.RunAsync(args[1..]).GetAwaiter().GetResult();
        // Idle capacity, join latency, memory after load and other clients' latency under attack, against a server process.
        if (args.Length > 0 && args[0] == "capacity") return Online.CapacityRunner.RunAsync(args[1..]).GetAwaiter().GetResult();
        // The same service as a cluster of three node processes over a redis-server, beside the single server process.
        if (args.Length > 0 && args[0] == "cluster") return Online.ClusterLoadRunner.RunAsync(args[1..]).GetAwaiter().GetResult();
        // Same choices as the linear search, decision by decision, over the targeting benchmark's situation.
        if (args.Length > 0 && args[0] == "targeting-proof") return Battle.TargetingProof.Run(args[1..]);
        // Where a battle frame's time goes: the walks of the views, the physics stage and Jitter2's step inside it.
        if (args.Length > 0 && args[0] == "views-cost") return Battle.ViewsCost.Run(args[1..]);
        // A versus battle's traffic per player, payload and socket, against a room service on loopback.
        if (args.Length > 0 && args[0] == "versus-traffic") return Versus.VersusTrafficRunner.Run(args[1..]);
        // The round trip and the input delay it gives, two players against the standalone server's process.
        if (args.Length > 0 && args[0] == "versus-delay") return Versus.InputDelayRunner.RunAsync(args[1..]).GetAwaiter().GetResult();
        // Bytes per spawned unit and the collector's pauses over the stress run, after a warm-up.
        if (args.Length > 0 && args[0] == "spawn-gc") return Battle.SpawnGcRunner.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
