using System.Diagnostics;
using MessagePack;
using Spherefront.Engine;
using Spherefront.Online.Client;
using Spherefront.Online.Protocol;

namespace Game;

/// <summary>
/// One device's end of a versus battle's lockstep over the room service. Every turn it sends its player's
/// commands (often none) a few turns ahead, and lets a tick run once every player's turn for it is in; the
/// service stamps who sent what, so a command for another side is ignored everywhere. State hashes ride on
/// the turns and are compared as they come. A dropped player's side goes to the bot where its last turn ended;
/// a returning player asks for a snapshot, re-simulates at full speed and takes its side back.
/// </summary>
public sealed class VersusSession : ISharedBattleLink, IRoomCallbacks, IDisposable
{
    public const string PING = "VsPing";
    public const string TURN = "VsTurn";
    public const string CATCH_UP_REQUEST = "VsCatchUpRequest";
    public const string CATCH_UP = "VsCatchUp";
    public const string CAUGHT_UP = "VsCaughtUp";
    public const string RESUME = "VsResume";
    /// <summary>A returning player asks again when no snapshot came in this long.</summary>
    const double CATCH_UP_RETRY_SECONDS = 3;
    /// <summary>Asking this long with nobody answering, though others are in the room, is told to the player.</summary>
    public const double NO_ANSWER_SECONDS = 12;
    /// <summary>Ticks of agreed turns ahead of the simulation from which the clock runs at full speed.</summary>
    const int CATCH_UP_TICKS = 30;

    readonly RoomClient m_client;
    readonly LockstepTurns m_turns;
    readonly StateCheck m_check = new();
    readonly HashSet<int> m_caughtUp = new();
    readonly List<RemoteCall> m_heldBack = new();
    readonly List<string> m_announcements = new();
    readonly List<string> m_announced = new();
    readonly Stopwatch m_clock = Stopwatch.StartNew();
    int m_nextSend;
    bool m_sending;
    long m_pingSentAt = -1;
    int m_pings;
    const int PINGS = 4;
    (int Tick, BattleStateHash Hash)? m_hashToSend;
    int m_lastTick = -1;
    // A returning device: its requests (each with an id of its own, since an earlier scene of this device may have
    // asked too), where each came back in the room's order, what came after the first, and the snapshots' parts.
    bool m_rejoining;
    readonly HashSet<int> m_requests = new();
    readonly Dictionary<int, int> m_requestMarks = new();
    readonly Dictionary<int, SnapshotParts> m_parts = new();
    double m_rejoinSince;
    double m_requestedAt;
    bool m_disposed;

    /// <param name="past">This device's own turns of the battle when it comes back to it (kept across the scene's reload); null for a fresh start.</param>
    /// <param name="early">What the room delivered of this battle before this session existed (<see cref="VersusInbox"/>), oldest first.</param>
    public VersusSession(RoomClient client, VersusStart start, bool rejoining, LockstepTurns? past = null, IReadOnlyList<object>? early = null)
    {
        m_client = client;
        Start = start;
        m_turns = past ?? new LockstepTurns(start.Seats, start.BotSides);
        m_rejoining = rejoining;
        foreach (var e in early ?? [])
        {
            switch (e)
            {
                case RemoteCall call:
                    OnRemoteCall(call);
                    break;
                case VersusInbox.PlayerGone gone:
                    PlayerGone(gone.Actor, gone.Dropped);
                    break;
            }
        }
        m_rejoining = false;
        m_client.AddCallbacks(this);
        if (rejoining)
        {
            RequestCatchUp();
        }
        else
        {
            // The input delay comes from the round trip, measured on the way in: a call to everybody comes back too.
            m_pingSentAt = m_clock.ElapsedTicks;
            Call(PING, CallTarget.All);
        }
    }

    public VersusStart Start { get; }
    public BattleTimeline Timeline => m_turns.Timeline;
    public LockstepTurns Turns => m_turns;
    /// <summary>Turns ahead this device schedules its commands; 0 until the round trip is known.</summary>
    public int InputDelayTurns { get; private set; }
    public double RoundTripSeconds { get; private set; } = double.NaN;
    /// <summary>Bytes of the calls this device sent, as they go on the wire (the call message's MessagePack form).</summary>
    public long BytesSent { get; private set; }
    public int TurnsSent { get; private set; }
    public StateMismatch? Mismatch => m_check.Mismatch;
    public bool IsCatchingUp => !m_rejoining && (LowestTurnIn() * LockstepTurns.TICKS_PER_TURN) - (m_lastTick + 1) > CATCH_UP_TICKS;
    public bool IsRejoining => m_rejoining;

    /// <summary>What a returning device waits for, while <see cref="IsRejoining"/>.</summary>
    public RejoinWait Rejoin { get; private set; }

    /// <summary>The other players of this battle whose slots the room keeps while they are away.</summary>
    public IReadOnlyList<string> AwayPlayers() =>
        m_turns.Seats.Where(s => s.Actor != Start.LocalActor && m_client.CurrentRoom?.GetPlayer(s.Actor) is { IsInactive: true }).Select(s => s.Name).ToList();

    /// <summary>Messages for the player (a side taken by the bot, a player back), oldest first; taken by the caller.</summary>
    public List<string> TakeAnnouncements()
    {
        var taken = new List<string>(m_announcements);
        m_announcements.Clear();
        return taken;
    }

    /// <summary>Every message for the player so far, taken or not.</summary>
    public IReadOnlyList<string> Announced => m_announced;

    /// <summary>Whose turn the battle waits for, when it waits.</summary>
    public IReadOnlyList<string> WaitingFor() =>
        m_turns.MissingFor(LockstepTurns.TurnOf(m_lastTick + 1)).Select(s => s.Name).ToList();

    /// <summary>Why this battle cannot run on this device (another configuration), or null.</summary>
    public string? HaltReason { get; private set; }

    /// <summary>Stops the battle here before it starts: nothing is sent, no tick runs.</summary>
    public void Halt(string reason)
    {
        HaltReason = reason;
        m_sending = false;
        m_pingSentAt = -1;
    }

    public bool IsTickReady(int tick)
    {
        if (m_rejoining && HaltReason == null)
        {
            PollRejoin();
        }
        if (m_check.Mismatch != null || m_rejoining || HaltReason != null)
        {
            return false;
        }
        bool ready = m_turns.CloseThrough(LockstepTurns.TurnOf(tick));
        FlushLog();
        return ready;
    }

    public void OnTick(int tick, List<BattleCommand> outbox, BattleStateHash? hash)
    {
        m_lastTick = tick;
        if (hash is { } h)
        {
            m_check.Own(tick, h);
            m_hashToSend = (tick, h);
            if (m_check.Mismatch is { } m)
            {
                Log.Error($"[Versus] The battle went out of step at {m}; it cannot go on.");
            }
        }
        if (tick % LockstepTurns.TICKS_PER_TURN == 0)
        {
            SendTurnsThrough(LockstepTurns.TurnOf(tick) + InputDelayTurns - 1, outbox);
        }
    }

    /// <summary>Sends this device's turns up to <paramref name="last"/>; the first one carries the commands and the hash.</summary>
    void SendTurnsThrough(int last, List<BattleCommand> outbox)
    {
        var seat = m_turns.Seat(Start.LocalActor);
        if (!m_sending || seat == null || seat.Status != SeatStatus.Playing)
        {
            return;
        }
        while (m_nextSend <= last)
        {
            var commands = outbox.Count > BattleCommandCodec.MAX_COMMANDS_PER_TURN ? outbox.GetRange(0, BattleCommandCodec.MAX_COMMANDS_PER_TURN) : outbox.ToList();
            outbox.RemoveRange(0, commands.Count);
            var (hashTick, hash) = m_hashToSend ?? (-1, default);
            m_hashToSend = null;
            Call(TURN, CallTarget.All, m_nextSend, BattleCommandCodec.Encode(commands), hashTick, hash.Packed);
            TurnsSent++;
            m_nextSend++;
        }
    }

    void Call(string method, CallTarget target, params PropertyValue[] args)
    {
        if (m_disposed)
        {
            return;
        }
        BytesSent += MessagePackSerializer.Serialize(new RemoteCallMessage { Method = method, Target = target, Args = args }, ProtocolSerializer.OPTIONS).Length;
        if (!m_client.Call(method, target, args))
        {
            Log.Warning($"[Versus] {method} could not be sent (not connected); it goes again after the rejoin.");
        }
    }

    public void OnRemoteCall(RemoteCall call)
    {
        if (m_disposed || !call.Method.StartsWith("Vs", StringComparison.Ordinal))
        {
            return;
        }
        if (m_rejoining)
        {
            HandleWhileRejoining(call);
            return;
        }
        Handle(call);
        FlushLog();
    }

    void Handle(RemoteCall call)
    {
        int sender = call.SenderActorNumber;
        var args = call.Args;
        switch (call.Method)
        {
            case PING when sender == Start.LocalActor && m_pingSentAt >= 0 && args.Count == 0:
                double trip = (m_clock.ElapsedTicks - m_pingSentAt) / (double)Stopwatch.Frequency;
                RoundTripSeconds = double.IsNaN(RoundTripSeconds) ? trip : Math.Min(RoundTripSeconds, trip);
                // The first trips wait behind the battle scene's first frames; the quickest of a few is the network's.
                if (++m_pings < PINGS)
                {
                    m_pingSentAt = m_clock.ElapsedTicks;
                    Call(PING, CallTarget.All);
                    break;
                }
                m_pingSentAt = -1;
                InputDelayTurns = InputDelay.Turns(RoundTripSeconds);
                Log.Info($"[Versus] Round trip {RoundTripSeconds * 1000:F1} ms: commands run {InputDelayTurns} turns ahead (at most {InputDelay.LongestSeconds(InputDelayTurns) * 1000:F0} ms).");
                m_sending = true;
                SendTurnsThrough(InputDelayTurns - 1, []);
                break;
            case TURN when args.Count == 4 && args[0].TryGetInt(out int turn) && args[1].Kind == PropertyKind.Bytes
                && args[2].TryGetInt(out int hashTick) && args[3].Kind == PropertyKind.Long:
                List<BattleCommand> commands;
                try
                {
                    commands = BattleCommandCodec.Decode(args[1].AsBytes().Span);
                }
                catch (FormatException e)
                {
                    // Everybody reads the same bytes the same way, so the turn counts, empty, everywhere.
                    Log.Warning($"[Versus] A broken turn {turn} from actor {sender}: {e.Message}; taken as empty.");
                    commands = [];
                }
                m_turns.OnTurn(sender, turn, commands);
                if (hashTick > 0 && sender != Start.LocalActor)
                {
                    m_check.Peer(sender, hashTick, BattleStateHash.Unpack(args[3].AsLong()));
                    if (m_check.Mismatch is { } m)
                    {
                        Log.Error($"[Versus] The battle went out of step at {m}; it cannot go on.");
                    }
                }
                break;
            case CATCH_UP_REQUEST when args.Count == 2 && args[0].TryGetInt(out int request):
                if (sender != Start.LocalActor && Helper(exclude: sender) == Start.LocalActor)
                {
                    SendSnapshot(sender, request);
                }
                break;
            case CAUGHT_UP when args.Count == 0:
                if (m_turns.Seat(sender) is { Status: SeatStatus.Dropped })
                {
                    m_caughtUp.Add(sender);
                    if (Helper(exclude: sender) == Start.LocalActor)
                    {
                        // A turn of this device's own that it has not sent: nobody can have run it.
                        Call(RESUME, CallTarget.All, sender, Math.Max(m_nextSend, m_turns.NextTurnToClose));
                    }
                }
                break;
            case RESUME when args.Count == 2 && args[0].TryGetInt(out int actor) && args[1].TryGetInt(out int from):
                // Valid only from a playing seat, for a turn that seat has not sent yet, for a player that said it is ready.
                if (m_turns.Seat(sender) is { Status: SeatStatus.Playing } by && from >= by.NextTurn && m_caughtUp.Remove(actor)
                    && m_turns.OnPlayerResumes(actor, from))
                {
                    Announce($"{NameOf(actor)} is back and plays their side again.");
                    if (actor == Start.LocalActor)
                    {
                        SendFrom(from);
                    }
                }
                break;
            case CATCH_UP:
                break;
            case PING when args.Count == 0:
                // Another device measuring its own round trip: nothing to do here.
                break;
            default:
                Log.Warning($"[Versus] {call.Method} with malformed arguments from actor {sender}; ignored.");
                break;
        }
    }

    /// <summary>
    /// The battle so far for <paramref name="actor"/>, as this device knows it at this point of the room's order,
    /// in as many calls as it needs.
    /// </summary>
    void SendSnapshot(int actor, int request)
    {
        List<byte[]> parts;
        try
        {
            parts = SnapshotParts.Split(LockstepSnapshot.Write(m_turns));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[Versus] {NameOf(actor)} is back, but the battle cannot be sent: {e.Message}.");
            return;
        }
        Log.Info($"[Versus] {NameOf(actor)} is back; sending them the battle so far ({parts.Count} part{(parts.Count == 1 ? "" : "s")}).");
        for (int i = 0; i < parts.Count; i++)
        {
            Call(CATCH_UP, CallTarget.All, actor, request, i, parts.Count, parts[i]);
        }
    }

    /// <summary>
    /// A returning device: each of its requests marks where the snapshot that answers it ends, so what came
    /// before the first is dropped (any snapshot has it) and what came after is held back, to be handled from
    /// the answered request's mark on once that snapshot is in.
    /// </summary>
    void HandleWhileRejoining(RemoteCall call)
    {
        var args = call.Args;
        if (call.Method == CATCH_UP_REQUEST && call.SenderActorNumber == Start.LocalActor && args.Count == 2
            && args[0].TryGetInt(out int mine) && m_requests.Contains(mine))
        {
            m_requestMarks[mine] = m_heldBack.Count;
            return;
        }
        if (call.Method == CATCH_UP_REQUEST && call.SenderActorNumber != Start.LocalActor && args.Count == 2
            && args[0].TryGetInt(out int theirs) && args[1].TryGetInt(out int theirPast) && AnswersFromOwnPast(call.SenderActorNumber, theirPast))
        {
            // Both came back and nobody who played on is here: the longer past is the battle so far.
            var held = new List<RemoteCall>(m_heldBack);
            EndRejoin();
            Log.Info($"[Versus] Nobody who played on is here; this device's past (to turn {m_turns.NextTurnToClose}) is the battle so far.");
            foreach (var h in held)
            {
                Handle(h);
            }
            SendSnapshot(call.SenderActorNumber, theirs);
            if (m_turns.Seat(Start.LocalActor) is { Status: SeatStatus.Playing } own)
            {
                SendFrom(own.NextTurn);
            }
            FlushLog();
            return;
        }
        if (m_requestMarks.Count == 0)
        {
            return;
        }
        if (call.Method == CATCH_UP && args.Count == 5 && args[0].TryGetInt(out int forActor) && forActor == Start.LocalActor
            && args[1].TryGetInt(out int request) && args[2].TryGetInt(out int index) && args[3].TryGetInt(out int count)
            && args[4].Kind == PropertyKind.Bytes)
        {
            if (m_requestMarks.TryGetValue(request, out int mark))
            {
                TakeSnapshotPart(call.SenderActorNumber, request, mark, index, count, args[4].AsBytes().Span);
            }
            return;
        }
        m_heldBack.Add(call);
    }

    void TakeSnapshotPart(int sender, int request, int mark, int index, int count, ReadOnlySpan<byte> bytes)
    {
        if (!m_parts.TryGetValue(request, out var parts))
        {
            m_parts[request] = parts = new SnapshotParts();
        }
        try
        {
            if (parts.Add(index, count, bytes) is not { } whole)
            {
                return;
            }
            LockstepSnapshot.Load(m_turns, whole);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"[Versus] The snapshot from {NameOf(sender)} cannot be used: {e.Message}");
            return;
        }
        var after = m_heldBack.GetRange(mark, m_heldBack.Count - mark);
        EndRejoin();
        Log.Info($"[Versus] Caught the battle up to turn {m_turns.NextTurnToClose}; re-simulating.");
        foreach (var held in after)
        {
            Handle(held);
        }
        var seat = m_turns.Seat(Start.LocalActor)!;
        if (seat.Status == SeatStatus.Playing)
        {
            // Never dropped as the room saw it: its turns are awaited from where they stopped.
            SendFrom(seat.NextTurn);
        }
        else if (seat.Status == SeatStatus.Dropped)
        {
            Call(CAUGHT_UP, CallTarget.All);
        }
        FlushLog();
    }

    void EndRejoin()
    {
        m_rejoining = false;
        Rejoin = RejoinWait.None;
        m_requests.Clear();
        m_requestMarks.Clear();
        m_parts.Clear();
        m_heldBack.Clear();
        if (InputDelayTurns == 0)
        {
            InputDelayTurns = InputDelay.MIN_TURNS + 1;
        }
    }

    void SendFrom(int turn)
    {
        m_nextSend = turn;
        m_sending = true;
        // Turns go out as ticks run, but a battle that already waits at this turn runs no tick until they are in.
        SendTurnsThrough(LockstepTurns.TurnOf(m_lastTick + 1) + InputDelayTurns - 1, []);
    }

    /// <summary>
    /// A returning device without its snapshot yet: asks again now and then. When nobody else of the battle is in
    /// the room any more (they left for good while it was away), nobody can answer: their sides gave up, and it
    /// plays on from its own past alone.
    /// </summary>
    void PollRejoin()
    {
        if (m_client.CurrentRoom is not { } room)
        {
            return;
        }
        double now = m_clock.Elapsed.TotalSeconds;
        var others = m_turns.Seats.Where(s => s.Actor != Start.LocalActor).ToList();
        if (others.All(s => room.GetPlayer(s.Actor) == null))
        {
            PlayOnAlone(others);
            return;
        }
        if (others.All(s => room.GetPlayer(s.Actor) is null or { IsInactive: true }))
        {
            Rejoin = RejoinWait.PlayersAway;
            return;
        }
        Rejoin = now - m_rejoinSince > NO_ANSWER_SECONDS ? RejoinWait.NoAnswer : RejoinWait.Snapshot;
        if (now - m_requestedAt > CATCH_UP_RETRY_SECONDS)
        {
            RequestCatchUp();
        }
    }

    /// <summary>
    /// Whether this returning device answers another returning one from its own past: it has asked for a while
    /// with no answer (a player who played on would have answered), and its past is the longer one (the lower
    /// actor on a tie), so the other's past is a beginning of it.
    /// </summary>
    bool AnswersFromOwnPast(int requester, int theirPast)
    {
        int ours = m_turns.NextTurnToClose;
        return m_clock.Elapsed.TotalSeconds - m_rejoinSince > CATCH_UP_RETRY_SECONDS
            && (ours > theirPast || (ours == theirPast && Start.LocalActor < requester))
            && !m_turns.Seats.Any(s => s.Actor != Start.LocalActor && s.Actor != requester && m_client.CurrentRoom?.GetPlayer(s.Actor) is { IsInactive: false });
    }

    void PlayOnAlone(List<VersusSeat> others)
    {
        var gone = others.Where(s => s.Status != SeatStatus.Left).ToList();
        EndRejoin();
        foreach (var seat in gone)
        {
            m_turns.OnPlayerGone(seat.Actor, dropped: false);
        }
        var own = m_turns.Seat(Start.LocalActor)!;
        if (own.Status == SeatStatus.Dropped)
        {
            m_turns.OnPlayerResumes(own.Actor, m_turns.NextTurnToClose);
        }
        SendFrom(own.NextTurn);
        string names = gone.Count == 0 ? "The others" : string.Join(", ", gone.Select(s => s.Name));
        Announce($"{names} left the battle while you were away.");
        Log.Info($"[Versus] Nobody else of the battle is in the room; playing on from turn {m_turns.NextTurnToClose} alone.");
        FlushLog();
    }

    void RequestCatchUp()
    {
        if (!m_rejoining)
        {
            m_rejoinSince = m_clock.Elapsed.TotalSeconds;
            Rejoin = RejoinWait.Snapshot;
        }
        m_rejoining = true;
        m_sending = false;
        m_requestedAt = m_clock.Elapsed.TotalSeconds;
        int request = Random.Shared.Next(1, int.MaxValue);
        m_requests.Add(request);
        Call(CATCH_UP_REQUEST, CallTarget.All, request, m_turns.NextTurnToClose);
    }

    /// <summary>The room reconnected this device to its room after a drop: ask for the battle so far.</summary>
    public void OnJoinedRoom()
    {
        if (!m_disposed && m_client.CurrentRoom?.Name != null && m_lastTick >= 0)
        {
            Log.Info("[Versus] Back in the room; asking for the battle so far.");
            RequestCatchUp();
        }
    }

    public void OnPlayerLeftRoom(RoomPlayer player) => PlayerGone(player.ActorNumber, player.IsInactive);

    void PlayerGone(int actor, bool dropped)
    {
        if (m_disposed || m_rejoining || m_turns.Seat(actor) is not { } seat)
        {
            return;
        }
        var before = seat.Status;
        m_turns.OnPlayerGone(actor, dropped);
        if (before == SeatStatus.Playing && seat.Status == SeatStatus.Dropped && !m_turns.Seats.Any(s => s.Side == seat.Side && s.Status == SeatStatus.Playing))
        {
            Announce($"{seat.Name} dropped out; the bot plays their side until they are back.");
        }
        else if (before == SeatStatus.Playing && seat.Status == SeatStatus.Left)
        {
            Announce($"{seat.Name} left the battle.");
        }
        FlushLog();
    }

    /// <summary>The lowest actor still playing, other than <paramref name="exclude"/>: the one who answers a returning player.</summary>
    int Helper(int exclude) =>
        m_turns.Seats.Where(s => s.Actor != exclude && s.Status == SeatStatus.Playing).Select(s => s.Actor).DefaultIfEmpty(-1).Min();

    int LowestTurnIn()
    {
        int lowest = int.MaxValue;
        foreach (var s in m_turns.Seats)
        {
            if (s.Status == SeatStatus.Playing)
            {
                lowest = Math.Min(lowest, s.NextTurn);
            }
        }
        return lowest == int.MaxValue ? m_turns.NextTurnToClose : lowest;
    }

    string NameOf(int actor) => m_turns.Seat(actor)?.Name ?? $"actor {actor}";

    void Announce(string text)
    {
        m_announcements.Add(text);
        m_announced.Add(text);
        Log.Info("[Versus] " + text);
    }

    void FlushLog()
    {
        foreach (var line in m_turns.TakeLog())
        {
            Log.Info("[Versus] " + line);
        }
    }

    /// <summary>The local player gives up: it goes out with the next turn.</summary>
    public static BattleCommand Surrender(SharedBattle battle) => BattleCommand.Leave(battle.LocalSide);

    /// <summary>The battle this session plays, once built.</summary>
    public SharedBattle? Battle { get; set; }

    /// <summary>
    /// The player presses Leave: while the battle runs here, its side gives up in the next turn, so every device
    /// ends it at the same tick with the same result, this one's card included. False when this device's turns
    /// cannot carry it (the battle is over, halted, out of step, or this device is still coming back): the
    /// caller just leaves, and the others see the player go.
    /// </summary>
    public bool GiveUp()
    {
        if (m_disposed || Battle is not { Finished: false } battle || m_rejoining || HaltReason != null || Mismatch != null
            || !m_sending || m_turns.Seat(Start.LocalActor) is not { Status: SeatStatus.Playing })
        {
            return false;
        }
        if (!battle.Outbox.Any(c => c.Kind == BattleCommandKind.Leave))
        {
            battle.Send(Surrender(battle));
        }
        return true;
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }
        m_disposed = true;
        m_client.RemoveCallbacks(this);
    }
}
