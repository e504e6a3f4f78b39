using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Game;
using Spherefront.Bench.Battle;

namespace Spherefront.Bench.Versus;

/// <summary>
/// What the lockstep adds to a battle tick, at 1,000 units. <see cref="SharedTick"/> is one tick of the battle
/// rig played as a shared battle (every frame is one 1/60 s tick, as in the game; the physics step runs in five
/// of six), its link a <see cref="LoopbackLockstep"/>; <see cref="LocalTick"/> the same without the lockstep.
/// The lockstep's parts are timed on their own beside them: <see cref="StateHash"/> (the state hash of one check
/// tick, one tick in 60) and <see cref="TurnExchange"/> (one turn, two ticks, of sending, receiving, decoding and
/// closing). The time the link spends inside the shared ticks is printed at the end of that case.
/// </summary>
[MemoryDiagnoser]
public class LockstepTickBenchmark
{
    BattleRig m_rig = null!;
    LoopbackLockstep? m_link;
    readonly List<BattleCommand> m_outbox = new();
    int m_frames;

    [Params(1000)]
    public int Units { get; set; }

    [GlobalSetup(Targets = [nameof(SharedTick), nameof(StateHash), nameof(TurnExchange)])]
    public void SetupShared()
    {
        var link = new LoopbackLockstep();
        m_link = link;
        m_rig = new BattleRig(Units, BattleClock.TICK_SECONDS, host =>
        {
            host.Shared = new SharedBattle(1, ["ANN", "BOB"], link.Turns.Timeline, link);
            link.PeerPoint = host.LevelSetup.baseTeam2!.Position;
            link.World = host.GetWorld;
            link.Open();
        });
        Check();
        m_frames = 0;
        link.LinkTicksReset();
    }

    [GlobalSetup(Target = nameof(LocalTick))]
    public void SetupLocal()
    {
        m_rig = new BattleRig(Units, BattleClock.TICK_SECONDS);
        Check();
    }

    void Check()
    {
        if (m_rig.LiveUnits != Units)
        {
            throw new InvalidOperationException($"{m_rig.LiveUnits} live units instead of {Units}");
        }
        if (m_link?.Mismatch is { } mismatch)
        {
            throw new InvalidOperationException($"the loopback battle forked: {mismatch}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_link is { TicksSeen: > 0 } link)
        {
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
            var samples = link.PerTick.AsSpan(0, Math.Min(link.TicksSeen, LoopbackLockstep.SAMPLES)).ToArray();
            var late = samples[(samples.Length / 2)..];
            Array.Sort(late);
            var hashes = link.HashTicks.Order().ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"// second half of the ticks: link median {Us(late[late.Length / 2]):F2} us; state hash taken again in {hashes.Length} check ticks (left out of the link's figures): min {Us(hashes.FirstOrDefault()):F2} us, median {Us(hashes.Length > 0 ? hashes[hashes.Length / 2] : 0):F2}, max {Us(hashes.LastOrDefault()):F1}"));
            Array.Sort(samples);
            Console.WriteLine(FormattableString.Invariant(
                $"// lockstep link inside the shared ticks, {Units} units: mean {Us(link.LinkTicks) / link.TicksSeen:F2} us a tick, median {Us(samples[samples.Length / 2]):F2}, p99 {Us(samples[samples.Length * 99 / 100]):F2}, max {Us(samples[^1]):F1} over {link.TicksSeen} ticks in {m_frames} frames; {link.CommandsDecoded} commands decoded, {link.Turns.Timeline.Commands.Count} in the timeline, fork: {link.Mismatch?.ToString() ?? "none"}"));
        }
        m_rig.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void SharedTick()
    {
        m_rig.Runtime.RunFrame();
        m_frames++;
    }

    [Benchmark]
    public void LocalTick() => m_rig.Runtime.RunFrame();

    [Benchmark]
    public BattleStateHash StateHash() => BattleStateHash.Of(m_rig.World);

    [Benchmark]
    public int TurnExchange()
    {
        m_link!.ExchangeOneTurn(m_outbox);
        return m_link.Turns.NextTurnToClose;
    }
}
