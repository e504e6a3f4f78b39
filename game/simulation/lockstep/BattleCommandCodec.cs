/*
 * Turns a turn's player commands into a packed byte array and back. Commands follow one another
 * with no count or separator, so the kind byte alone tells the reader how far to step to the next
 * one. Encode and Decode therefore have to agree on the two sizes and on every field offset. Both
 * sides hold to the same limit per turn, and Decode returns either the whole turn or an exception.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Game.Simulation;

/// <summary>
/// The wire form of a turn's commands: per command a kind byte, a side byte and, for a placement, the unit
/// type and the point as three little-endian floats (exact bits, so every client builds at the same point).
/// Reading refuses anything a player could not have sent.
/// </summary>
public static class BattleCommandCodec
{
    /// <summary>More than anyone can drag in one turn; a bigger turn is refused whole.</summary>
    public const int MAX_COMMANDS_PER_TURN = 16;
    /// <summary>
    /// Kind, side and unit type take one byte each, then three 4-byte floats: 15 bytes.
    /// </summary>
    const int PLACE_BYTES = 3 + 12;
    const int LEAVE_BYTES = 2;

    public static byte[] Encode(IReadOnlyList<BattleCommand> commands)
    {
        if (commands.Count > MAX_COMMANDS_PER_TURN)
        {
            throw new ArgumentException($"at most {MAX_COMMANDS_PER_TURN} commands per turn", nameof(commands));
        }
        int size = 0;
        // Sizing first also rejects kinds a player may not send, so the writing loop below meets
        // only these two. A placement followed by a leave gives 15 + 2 = 17 bytes; an empty list
        // gives an empty array.
        foreach (var c in commands)
        {
            size += c.Kind switch
            {
                BattleCommandKind.PlaceFactory => PLACE_BYTES,
                BattleCommandKind.Leave => LEAVE_BYTES,
                _ => throw new ArgumentException($"{c.Kind} is not a player's command", nameof(commands)),
            };
        }
        var bytes = new byte[size];
        int at = 0;
        foreach (var c in commands)
        {
            bytes[at++] = (byte)c.Kind;
            bytes[at++] = (byte)c.Side;
            if (c.Kind == BattleCommandKind.PlaceFactory)
            {
                bytes[at++] = (byte)c.UnitType;
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), c.Point.X);
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 4), c.Point.Y);
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 8), c.Point.Z);
                at += 12;
            }
        }
        return bytes;
    }

    /// <summary>The commands in <paramref name="bytes"/>; a <see cref="FormatException"/> names what is wrong.</summary>
    public static List<BattleCommand> Decode(ReadOnlySpan<byte> bytes)
    {
        var commands = new List<BattleCommand>();
        int at = 0;
        while (at < bytes.Length)
        {
            // Checked before reading another command, so exactly 16 pass and a 17th fails even if
            // it is well formed.
            if (commands.Count == MAX_COMMANDS_PER_TURN)
            {
                throw new FormatException($"more than {MAX_COMMANDS_PER_TURN} commands in one turn");
            }
            // The shortest command is two bytes, so past this check kind and side can both be
            // read.
            if (bytes.Length - at < LEAVE_BYTES)
            {
                throw new FormatException($"a command cut short at byte {at}");
            }
            var kind = (BattleCommandKind)bytes[at];
            int side = bytes[at + 1];
            if (side is not (1 or 2))
            {
                throw new FormatException($"side {side} at byte {at}");
            }
            switch (kind)
            {
                case BattleCommandKind.Leave:
                    commands.Add(BattleCommand.Leave(side));
                    at += LEAVE_BYTES;
                    break;
                case BattleCommandKind.PlaceFactory:
                    if (bytes.Length - at < PLACE_BYTES)
                    {
                        throw new FormatException($"a placement cut short at byte {at}");
                    }
                    var type = (UnitType)bytes[at + 2];
                    // The cast accepts any byte, so undefined unit types have to be caught here.
                    if (!Enum.IsDefined(type))
                    {
                        throw new FormatException($"unit type {bytes[at + 2]} at byte {at}");
                    }
                    var point = new Vector3(
                        BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 3)..]),
                        BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 7)..]),
                        BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 11)..]));
                    // Four arbitrary bytes can spell NaN or infinity. Whether the spot is allowed
                    // is decided later, when SBattleCommands runs the command.
                    if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
                    {
                        throw new FormatException($"a point that is not a number at byte {at}");
                    }
                    commands.Add(BattleCommand.PlaceFactory(side, type, point));
                    at += PLACE_BYTES;
                    break;
                // BotTakesSide and PlayerTakesSide end up here too, since only the lockstep makes
                // them.
                default:
                    throw new FormatException($"command kind {(byte)kind} at byte {at}");
            }
        }
        return commands;
    }
}
