/*
 * Checks the byte form of a turn's commands: encoding then decoding gives back the same commands
 * in the same order, and bytes or commands a player may not send are refused on either side.
 * Broken supplies the bad input, with Place building its full-length placements.
 */
using System.Numerics;
using Game;

namespace Spherefront.Game.Tests.Online.Versus;

public class BattleCommandCodecTests
{
    [Fact]
    public void A_turn_comes_back_bit_for_bit_in_its_order()
    {
        // Negative zero, subnormals and the largest float are values that rounding or text would
        // lose. The short Leave between two placements also shows that decoding steps by each
        // command's own length.
        var commands = new List<BattleCommand>
        {
            BattleCommand.PlaceFactory(1, UnitType.Tank, new Vector3(-0f, -2.0000002f, 1e-40f)),
            BattleCommand.Leave(2),
            BattleCommand.PlaceFactory(2, UnitType.Drone, new Vector3(float.MaxValue, 3.1415927f, -float.Epsilon)),
        };
        var back = BattleCommandCodec.Decode(BattleCommandCodec.Encode(commands));
        Assert.Equal(commands, back);
        // Equality of floats would let -0 pass for 0; the bits must be the sender's.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back[0].Point.X));
        Assert.Empty(BattleCommandCodec.Decode(BattleCommandCodec.Encode([])));
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "side 0", [(byte)BattleCommandKind.Leave, 0] },
        { "side 3", [(byte)BattleCommandKind.Leave, 3] },
        { "cut short", [(byte)BattleCommandKind.Leave] },
        { "placement cut short", [(byte)BattleCommandKind.PlaceFactory, 1, 1, 0, 0, 0] },
        { "unit type", Place(1, 7, 0f) },
        { "not a number", Place(1, 1, float.NaN) },
        { "infinite", Place(2, 0, float.PositiveInfinity) },
        { "a bot taking over is the room's to decide", [(byte)BattleCommandKind.BotTakesSide, 1] },
        { "unknown kind", [200, 1] },
        { "too many", Enumerable.Range(0, BattleCommandCodec.MAX_COMMANDS_PER_TURN + 1).SelectMany(_ => new byte[] { 1, 1 }).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bytes_no_player_could_have_sent_are_refused(string why, byte[] bytes)
    {
        // Input that ends early must also give a FormatException, not an index error.
        var e = Assert.Throws<FormatException>(() => BattleCommandCodec.Decode(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), why);
    }

    [Fact]
    public void The_room_s_decisions_cannot_be_encoded_as_a_player_s_turn()
    {
        Assert.Throws<ArgumentException>(() => BattleCommandCodec.Encode([BattleCommand.BotTakesSide(1)]));
    }

    /// <summary>
    /// Written by hand so that Encode cannot get in the way. Three header bytes and three four-byte
    /// floats make 15; x fills bytes 3 to 6, and the other two coordinates stay zero.
    /// </summary>
    static byte[] Place(int side, int type, float x)
    {
        var bytes = new byte[15];
        bytes[0] = (byte)BattleCommandKind.PlaceFactory;
        bytes[1] = (byte)side;
        bytes[2] = (byte)type;
        BitConverter.TryWriteBytes(bytes.AsSpan(3), x);
        return bytes;
    }
}
