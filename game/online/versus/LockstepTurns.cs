namespace Game;

/// <summary>
/// The turn schedule of a shared battle. Every player sends one message per turn (its commands, often none);
/// a turn runs once every awaited player's message for it is in, and its commands then go into the
/// <see cref="BattleTimeline"/> at the turn's first tick: first what the room decided (a bot taking a dropped
/// side, a side given up), then the players' commands by actor number. Everything is fed in the room's one order
/// of events, so every client closes every turn with the same commands.
/// </summary>
public sealed class LockstepTurns
{
    /// <summary>Simulation ticks per turn: one message every 1/30 s per player.</summary>
    public const int TICKS_PER_TURN = 2;

    readonly SortedDictionary<int, VersusSeat> m_seats = new();
    readonly SortedDictionary<int, List<BattleCommand>> m_decided = new();
    readonly List<string> m_log = new();
    int m_nextClose;

    readonly HashSet<int> m_botSides;

    /// <param name="botSides">Sides the bot plays whoever is there (the headless player's): a drop or a return changes nothing of who plays them.</param>
    public LockstepTurns(IEnumerable<(int Actor, int Side, string Name)> seats, IEnumerable<int>? botSides = null)
    {
        m_botSides = botSides?.ToHashSet() ?? [];
        foreach (var (actor, side, name) in seats)
        {
            if (side is not (1 or 2))
            {
                throw new ArgumentException($"side {side} of actor {actor}", nameof(seats));
            }
            m_seats.Add(actor, new VersusSeat(actor, side, name));
        }
    }

    public BattleTimeline Timeline { get; } = new();

    /// <summary>The first turn that has not run yet.</summary>
    public int NextTurnToClose => m_nextClose;

    public IReadOnlyCollection<VersusSeat> Seats => m_seats.Values;

    public VersusSeat? Seat(int actor) => m_seats.GetValueOrDefault(actor);

    /// <summary>What the room decided for turns that have not run yet.</summary>
    internal IReadOnlyDictionary<int, List<BattleCommand>> Decided => m_decided;

    internal void Restore(int nextClose, SortedDictionary<int, List<BattleCommand>> decided)
    {
        m_nextClose = nextClose;
        m_decided.Clear();
        foreach (var (turn, commands) in decided)
        {
            m_decided[turn] = commands;
        }
    }

    /// <summary>What was ignored or decided, for the game's log; taken and cleared by the caller.</summary>
    public List<string> TakeLog()
    {
        var taken = new List<string>(m_log);
        m_log.Clear();
        return taken;
    }

    public static int TurnOf(int tick) => tick / TICKS_PER_TURN;

    public static int FirstTickOf(int turn) => turn * TICKS_PER_TURN;

    /// <summary>A player's message for <paramref name="turn"/>; duplicates, gaps and commands for another side are ignored.</summary>
    public void OnTurn(int actor, int turn, IReadOnlyList<BattleCommand> commands)
    {
        if (!m_seats.TryGetValue(actor, out var seat))
        {
            m_log.Add($"turn {turn} from actor {actor}, who is not in this battle: ignored");
            return;
        }
        if (seat.Status != SeatStatus.Playing || turn >= seat.AwaitUntil)
        {
            return;
        }
        if (turn != seat.NextTurn)
        {
            // Below: a message sent again after a reconnect. Above: one lost, which the room's order rules out.
            if (turn > seat.NextTurn)
            {
                m_log.Add($"turn {turn} from {seat.Name} while turn {seat.NextTurn} is missing: ignored");
            }
            return;
        }
        seat.NextTurn = turn + 1;
        List<BattleCommand>? kept = null;
        foreach (var c in commands)
        {
            if (!c.IsPlayerInput)
            {
                m_log.Add($"{c.Kind} from {seat.Name} in turn {turn}: only the room decides that; ignored");
                continue;
            }
            if (c.Side != seat.Side)
            {
                m_log.Add($"{c} from {seat.Name}, who plays side {seat.Side}: ignored");
                continue;
            }
            (kept ??= new List<BattleCommand>()).Add(c);
        }
        if (kept != null)
        {
            seat.Pending[turn] = kept;
        }
    }

    /// <summary>
    /// The room says the player is gone (its slot kept when <paramref name="dropped"/>). Nobody can have run the
    /// turn after its last message (it was missing everywhere), so that is where the bot, or the surrender, starts.
    /// </summary>
    public void OnPlayerGone(int actor, bool dropped)
    {
        if (!m_seats.TryGetValue(actor, out var seat) || seat.Status != SeatStatus.Playing)
        {
            if (seat is { Status: SeatStatus.Dropped } && !dropped)
            {
                seat.Status = SeatStatus.Left;
            }
            return;
        }
        int from = Math.Min(seat.NextTurn, seat.AwaitUntil);
        seat.AwaitUntil = from;
        seat.Status = dropped ? SeatStatus.Dropped : SeatStatus.Left;
        m_log.Add($"{seat.Name} {(dropped ? "dropped" : "left")} at turn {from}");
        GiveUpSeat(seat, from, Decide);
    }

    /// <summary>
    /// A dropped player takes its side back from <paramref name="turn"/>, which must be a turn nobody has run:
    /// the caller names one of its own that it has not sent yet.
    /// </summary>
    public bool OnPlayerResumes(int actor, int turn)
    {
        if (!m_seats.TryGetValue(actor, out var seat) || seat.Status != SeatStatus.Dropped || turn < m_nextClose)
        {
            return false;
        }
        bool botWasPlaying = !PlaysSide(seat.Side, except: seat) && !m_botSides.Contains(seat.Side);
        seat.Status = SeatStatus.Playing;
        seat.AwaitUntil = int.MaxValue;
        seat.NextTurn = Math.Max(seat.NextTurn, turn);
        if (botWasPlaying)
        {
            Decide(turn, BattleCommand.PlayerTakesSide(seat.Side));
        }
        m_log.Add($"{seat.Name} is back and plays side {seat.Side} from turn {turn}");
        return true;
    }

    /// <summary>Whether <paramref name="turn"/> has run or can run now.</summary>
    public bool IsReady(int turn)
    {
        if (turn < m_nextClose)
        {
            return true;
        }
        foreach (var seat in m_seats.Values)
        {
            if (seat.IsAwaited(turn) && seat.NextTurn <= turn)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The players whose message for <paramref name="turn"/> is missing.</summary>
    public List<VersusSeat> MissingFor(int turn)
    {
        var missing = new List<VersusSeat>();
        foreach (var seat in m_seats.Values)
        {
            if (turn >= m_nextClose && seat.IsAwaited(turn) && seat.NextTurn <= turn)
            {
                missing.Add(seat);
            }
        }
        return missing;
    }

    /// <summary>Runs every turn up to and including <paramref name="turn"/> that is ready, in order; true when all did.</summary>
    public bool CloseThrough(int turn)
    {
        while (m_nextClose <= turn)
        {
            if (!IsReady(m_nextClose))
            {
                return false;
            }
            Close(m_nextClose);
            m_nextClose++;
        }
        return true;
    }

    void Close(int turn)
    {
        int tick = FirstTickOf(turn);
        if (m_decided.Remove(turn, out var decided))
        {
            foreach (var c in decided)
            {
                Timeline.Add(tick, c);
            }
        }
        foreach (var seat in m_seats.Values)
        {
            if (!seat.Pending.Remove(turn, out var commands))
            {
                continue;
            }
            foreach (var c in commands)
            {
                if (c.Kind == BattleCommandKind.Leave)
                {
                    // Leaving ends this player's turns; its side gives up only when nobody else is left on it.
                    seat.Status = SeatStatus.Left;
                    seat.AwaitUntil = turn + 1;
                    seat.Pending.Clear();
                    GiveUpSeat(seat, turn, (_, decided) => Timeline.Add(tick, decided));
                    break;
                }
                Timeline.Add(tick, c);
            }
        }
    }

    /// <summary>
    /// Who plays a side its player no longer plays: a teammate still playing, else the bot while anybody of
    /// the side may come back, else nobody: the side gives up.
    /// </summary>
    void GiveUpSeat(VersusSeat seat, int turn, Action<int, BattleCommand> decide)
    {
        if (PlaysSide(seat.Side, except: seat))
        {
            return;
        }
        if (seat.Status == SeatStatus.Dropped || SideStillInBattle(seat.Side, except: seat))
        {
            if (m_botSides.Contains(seat.Side))
            {
                return;
            }
            decide(turn, BattleCommand.BotTakesSide(seat.Side));
            m_log.Add($"the bot plays side {seat.Side} from turn {turn}");
        }
        else
        {
            decide(turn, BattleCommand.Leave(seat.Side));
            m_log.Add($"side {seat.Side} gives up at turn {turn}");
        }
    }

    void Decide(int turn, BattleCommand command)
    {
        if (!m_decided.TryGetValue(turn, out var list))
        {
            m_decided[turn] = list = new List<BattleCommand>();
        }
        list.Add(command);
    }

    bool PlaysSide(int side, VersusSeat except)
    {
        foreach (var s in m_seats.Values)
        {
            if (s != except && s.Side == side && s.Status == SeatStatus.Playing)
            {
                return true;
            }
        }
        return false;
    }

    bool SideStillInBattle(int side, VersusSeat except)
    {
        foreach (var s in m_seats.Values)
        {
            if (s != except && s.Side == side && s.Status != SeatStatus.Left)
            {
                return true;
            }
        }
        return false;
    }
}
