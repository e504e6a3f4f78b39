using System.Buffers;
using System.Diagnostics;
using System.Numerics;
using Game;
using MessagePack;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Spherefront.Online.Protocol;

namespace Spherefront.Bench.Versus;

/// <summary>
/// The lockstep of a two-player battle with the room taken out: the device's own turns go out (commands encoded,
/// the call message counted and framed for the hub as a send does) and come straight back, with the other
/// player's turn beside them (framed, read back, decoded, fed to the turn schedule), hashes compared as they
/// come. What is left is the lockstep's own work on a device, its real parts: turn schedule, codec, timeline,
/// state check. The other player sends a placement every <see cref="PLACE_EVERY_TURNS"/> turns at its own base,
/// which every rule check refuses, so the battle stays as it is while the commands' whole path runs.
/// </summary>
sealed class LoopbackLockstep : ISharedBattleLink
{
    public const int LOCAL = 1;
    public const int PEER = 2;
    public const int DELAY_TURNS = 3;
    const int PLACE_EVERY_TURNS = 30;
    const string PEER_USER = "5f0c9a4e-2b1d-4c7e-9a55-0e6f1d3b8a21";

    readonly MessagePackHubProtocol m_hub = new(Microsoft.Extensions.Options.Options.Create(new MessagePackHubProtocolOptions { SerializerOptions = ProtocolSerializer.OPTIONS }));
    readonly StateCheck m_check = new();
    readonly List<BattleCommand> m_peerCommands = new();
    (int Tick, BattleStateHash Hash)? m_hashToSend;
    int m_nextSend;
    long m_started;

    public LoopbackLockstep() => Turns = new LockstepTurns([(LOCAL, 1, "ANN"), (PEER, 2, "BOB")]);

    public LockstepTurns Turns { get; }
    /// <summary>Where the other player's refused placements go: on its own half, at its base.</summary>
    public Vector3 PeerPoint { get; set; }
    public long BytesFramed { get; private set; }
    public int CommandsDecoded { get; private set; }
    /// <summary>Stopwatch ticks spent in this link inside the battle's ticks, and how many ticks that was.</summary>
    public long LinkTicks { get; private set; }
    public int TicksSeen { get; private set; }
    /// <summary>Each tick's own share of <see cref="LinkTicks"/>, the first <see cref="SAMPLES"/> ticks.</summary>
    public long[] PerTick { get; } = new long[SAMPLES];
    public const int SAMPLES = 1 << 16;
    public StateMismatch? Mismatch => m_check.Mismatch;
    /// <summary>When set, the state hash of each check tick is taken again here, timed in the frame it belongs to.</summary>
    public Func<Spherefront.Ecs.EcsWorld?>? World { get; set; }
    /// <summary>Stopwatch ticks of each check tick's hash taken again.</summary>
    public List<long> HashTicks { get; } = new();

    /// <summary>Counts from here on (after the warm-up frames).</summary>
    public void LinkTicksReset()
    {
        LinkTicks = 0;
        TicksSeen = 0;
        Array.Clear(PerTick);
        CommandsDecoded = 0;
        HashTicks.Clear();
    }

    public bool IsCatchingUp => false;

    public bool IsTickReady(int tick)
    {
        m_started = Stopwatch.GetTimestamp();
        if (m_check.Mismatch != null)
        {
            return false;
        }
        bool ready = Turns.CloseThrough(LockstepTurns.TurnOf(tick));
        // The session hands the schedule's log to the game's log after every look.
        Turns.TakeLog();
        Spent(Stopwatch.GetTimestamp() - m_started);
        return ready;
    }

    public void OnTick(int tick, List<BattleCommand> outbox, BattleStateHash? hash)
    {
        m_started = Stopwatch.GetTimestamp();
        if (hash is { } h)
        {
            if (World != null)
            {
                long before = Stopwatch.GetTimestamp();
                var again = BattleStateHash.Of(World());
                HashTicks.Add(Stopwatch.GetTimestamp() - before);
                if (again != h)
                {
                    throw new InvalidOperationException($"tick {tick}: the state hash reads {again} right after {h}");
                }
                m_started = Stopwatch.GetTimestamp();
            }
            m_check.Own(tick, h);
            m_hashToSend = (tick, h);
        }
        if (tick % LockstepTurns.TICKS_PER_TURN == 0)
        {
            ExchangeThrough(LockstepTurns.TurnOf(tick) + DELAY_TURNS - 1, outbox);
        }
        Spent(Stopwatch.GetTimestamp() - m_started);
        TicksSeen++;
    }

    void Spent(long ticks)
    {
        LinkTicks += ticks;
        if (TicksSeen < SAMPLES)
        {
            PerTick[TicksSeen] += ticks;
        }
    }

    /// <summary>Before the first tick: the turns the input delay puts ahead of it.</summary>
    public void Open() => ExchangeThrough(DELAY_TURNS - 1, []);

    /// <summary>One turn's worth of the lockstep without the battle: both players' turns out and back, then closed.</summary>
    public void ExchangeOneTurn(List<BattleCommand> outbox)
    {
        ExchangeThrough(m_nextSend, outbox);
        Turns.CloseThrough(m_nextSend - DELAY_TURNS);
        Turns.TakeLog();
        var timeline = Turns.Timeline;
        timeline.Take(LockstepTurns.FirstTickOf(m_nextSend - DELAY_TURNS));
    }

    void ExchangeThrough(int last, List<BattleCommand> outbox)
    {
        while (m_nextSend <= last)
        {
            var commands = outbox.Count > BattleCommandCodec.MAX_COMMANDS_PER_TURN ? outbox.GetRange(0, BattleCommandCodec.MAX_COMMANDS_PER_TURN) : outbox.ToList();
            outbox.RemoveRange(0, commands.Count);
            var (hashTick, hash) = m_hashToSend ?? (-1, default);
            m_hashToSend = null;
            var own = Message(m_nextSend, commands, hashTick, hash, LOCAL, "");
            // Counted as the session counts it, then framed as the client's send frames it.
            BytesFramed += MessagePackSerializer.Serialize(own, ProtocolSerializer.OPTIONS).Length;
            BytesFramed += m_hub.GetMessageBytes(new InvocationMessage(RoomHubMethods.REMOTE_CALL, [own])).Length;

            m_peerCommands.Clear();
            if (m_nextSend % PLACE_EVERY_TURNS == PLACE_EVERY_TURNS / 2)
            {
                m_peerCommands.Add(BattleCommand.PlaceFactory(2, UnitType.Soldier, PeerPoint));
            }
            // Both come back from the room stamped with their sender, the own one first.
            Receive(Message(m_nextSend, commands, hashTick, hash, LOCAL, ""));
            Receive(Message(m_nextSend, m_peerCommands, hashTick, hash, PEER, PEER_USER));
            m_nextSend++;
        }
    }

    static RemoteCallMessage Message(int turn, List<BattleCommand> commands, int hashTick, BattleStateHash hash, int sender, string user) => new()
    {
        Method = VersusSession.TURN,
        Target = CallTarget.All,
        Args = [turn, BattleCommandCodec.Encode(commands), hashTick, hash.Packed],
        SenderActor = sender,
        SenderUserId = user,
    };

    void Receive(RemoteCallMessage sent)
    {
        var frame = new ReadOnlySequence<byte>(m_hub.GetMessageBytes(new InvocationMessage(RoomClientEvents.REMOTE_CALL, [sent])));
        BytesFramed += frame.Length;
        // What the client's connection does with the frame: the call read back out of it.
        if (!m_hub.TryParseMessage(ref frame, CallBinder.INSTANCE, out var message) || message is not InvocationMessage { Arguments: [RemoteCallMessage call] })
        {
            throw new InvalidDataException("a turn's frame that does not read back");
        }
        var args = call.Args;
        if (args.Length != 4 || !args[0].TryGetInt(out int turn) || !args[2].TryGetInt(out int hashTick))
        {
            throw new InvalidDataException("a turn that does not read back");
        }
        var commands = BattleCommandCodec.Decode(args[1].AsBytes().Span);
        CommandsDecoded += commands.Count;
        Turns.OnTurn(call.SenderActor, turn, commands);
        if (hashTick > 0 && call.SenderActor != LOCAL)
        {
            m_check.Peer(call.SenderActor, hashTick, BattleStateHash.Unpack(args[3].AsLong()));
        }
    }

    /// <summary>The one event a device reads here: a forwarded call, one argument.</summary>
    sealed class CallBinder : IInvocationBinder
    {
        public static readonly CallBinder INSTANCE = new();
        static readonly Type[] s_parameters = [typeof(RemoteCallMessage)];

        public IReadOnlyList<Type> GetParameterTypes(string methodName) => s_parameters;
        public Type GetReturnType(string invocationId) => typeof(object);
        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}
