using System.Numerics;

namespace Game;

/// <summary>
/// Everything a returning player needs to rejoin a shared battle, as one client knows it at one point of the
/// room's order: the commands that have run, the turns that are in but have not run, and what the room decided
/// for later turns. A binary form, small enough for one remote call of a long battle.
/// </summary>
public static class LockstepSnapshot
{
    const byte VERSION = 1;

    public static byte[] Write(LockstepTurns turns)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(VERSION);
        w.Write(turns.NextTurnToClose);
        var timeline = turns.Timeline.Commands;
        w.Write(timeline.Count);
        foreach (var c in timeline)
        {
            w.Write(c.Tick);
            WriteCommand(w, c.Command);
        }
        w.Write(turns.Seats.Count);
        foreach (var seat in turns.Seats)
        {
            w.Write(seat.Actor);
            w.Write((byte)seat.Status);
            w.Write(seat.NextTurn);
            w.Write(seat.AwaitUntil);
            WriteTurns(w, seat.Pending);
        }
        WriteTurns(w, turns.Decided);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Makes <paramref name="turns"/> what the snapshot says. Its own timeline must be a beginning of the
    /// snapshot's (a client's past never changes); otherwise, or when the bytes are not a snapshot of this
    /// battle, an <see cref="InvalidDataException"/> says why and nothing is changed.
    /// </summary>
    public static void Load(LockstepTurns turns, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes.ToArray());
            using var r = new BinaryReader(stream);
            if (r.ReadByte() != VERSION)
            {
                throw new InvalidDataException("not a snapshot of this version");
            }
            int nextClose = r.ReadInt32();
            int count = Count(r);
            var timeline = new List<TimedCommand>(count);
            for (int i = 0; i < count; i++)
            {
                timeline.Add(new TimedCommand(r.ReadInt32(), ReadCommand(r)));
            }
            int seatCount = Count(r);
            var seats = new List<(VersusSeat Seat, SeatStatus Status, int Next, int Until, SortedDictionary<int, List<BattleCommand>> Pending)>();
            for (int i = 0; i < seatCount; i++)
            {
                int actor = r.ReadInt32();
                var seat = turns.Seat(actor) ?? throw new InvalidDataException($"actor {actor} is not in this battle");
                var status = (SeatStatus)r.ReadByte();
                if (!Enum.IsDefined(status))
                {
                    throw new InvalidDataException($"seat status {(byte)status}");
                }
                seats.Add((seat, status, r.ReadInt32(), r.ReadInt32(), ReadTurns(r)));
            }
            var decided = ReadTurns(r);
            if (seatCount != turns.Seats.Count || nextClose < turns.NextTurnToClose)
            {
                throw new InvalidDataException("the snapshot is of another battle or older than this client");
            }
            turns.Timeline.ExtendTo(timeline);
            turns.Restore(nextClose, decided);
            foreach (var (seat, status, next, until, pending) in seats)
            {
                seat.Status = status;
                seat.NextTurn = next;
                seat.AwaitUntil = until;
                seat.Pending.Clear();
                foreach (var (turn, commands) in pending)
                {
                    seat.Pending[turn] = commands;
                }
            }
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException)
        {
            throw new InvalidDataException($"a broken snapshot: {e.Message}", e);
        }
    }

    static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        // Every entry takes at least a byte, so no honest count exceeds what is left.
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position)
        {
            throw new InvalidDataException($"a count of {n}");
        }
        return n;
    }

    static void WriteTurns(BinaryWriter w, IReadOnlyDictionary<int, List<BattleCommand>> turns)
    {
        w.Write(turns.Count);
        foreach (var (turn, commands) in turns)
        {
            w.Write(turn);
            w.Write(commands.Count);
            foreach (var c in commands)
            {
                WriteCommand(w, c);
            }
        }
    }

    static SortedDictionary<int, List<BattleCommand>> ReadTurns(BinaryReader r)
    {
        var turns = new SortedDictionary<int, List<BattleCommand>>();
        int n = Count(r);
        for (int i = 0; i < n; i++)
        {
            int turn = r.ReadInt32();
            int m = Count(r);
            var commands = new List<BattleCommand>(m);
            for (int j = 0; j < m; j++)
            {
                commands.Add(ReadCommand(r));
            }
            turns[turn] = commands;
        }
        return turns;
    }

    static void WriteCommand(BinaryWriter w, BattleCommand c)
    {
        w.Write((byte)c.Kind);
        w.Write((byte)c.Side);
        w.Write((byte)c.UnitType);
        w.Write(c.Point.X);
        w.Write(c.Point.Y);
        w.Write(c.Point.Z);
    }

    static BattleCommand ReadCommand(BinaryReader r)
    {
        var kind = (BattleCommandKind)r.ReadByte();
        int side = r.ReadByte();
        var type = (UnitType)r.ReadByte();
        var point = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        if (!Enum.IsDefined(kind) || side is not (1 or 2) || !Enum.IsDefined(type)
            || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            throw new InvalidDataException($"a command that cannot be: {kind} side {side} {type}");
        }
        return new BattleCommand(kind, side, type, point);
    }
}
