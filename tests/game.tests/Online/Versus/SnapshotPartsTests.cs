/*
 * Checks that a snapshot can be cut into bounded parts and put together again on the receiving
 * device. Split cuts the bytes; one SnapshotParts then takes the parts in index order, each with
 * the total count, and Add returns null until the last part completes the whole. A refused part
 * also discards those gathered before it, so the same object can start afresh. LongDuel makes
 * snapshots of a chosen size by running many placements.
 */
using System.Numerics;
using Game;

namespace Spherefront.Game.Tests.Online.Versus;

public class SnapshotPartsTests
{
    /// <summary>A duel whose side 1 sent <paramref name="commands"/> placements, all run.</summary>
    static LockstepTurns LongDuel(int commands)
    {
        var turns = new LockstepTurns([(1, 1, "ANN"), (2, 2, "BOB")]);
        int turn = 0;
        for (int sent = 0; sent < commands; turn++)
        {
            int n = Math.Min(BattleCommandCodec.MAX_COMMANDS_PER_TURN, commands - sent);
            // The x coordinate differs from one placement to the next, so parts lost or joined in
            // the wrong order would show in the comparison.
            turns.OnTurn(1, turn, Enumerable.Range(sent, n).Select(i => BattleCommand.PlaceFactory(1, UnitType.Tank, new Vector3(i * 0.001f, -2f, 1f))).ToList());
            turns.OnTurn(2, turn, []);
            sent += n;
        }
        // turn is now one past the last turn sent. With no commands it is still 0, and closing
        // through -1 runs nothing.
        turns.CloseThrough(turn - 1);
        return turns;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(500, 1)]
    [InlineData(3000, 4)]
    public void A_snapshot_split_into_parts_loads_whole_on_the_returning_device(int commands, int expectedParts)
    {
        var helper = LongDuel(commands);
        var parts = SnapshotParts.Split(LockstepSnapshot.Write(helper));
        Assert.Equal(expectedParts, parts.Count);
        // The lower bound matters for an empty battle too: its snapshot still fills one part of at
        // least one byte.
        Assert.All(parts, p => Assert.InRange(p.Length, 1, SnapshotParts.PART_BYTES));

        var gather = new SnapshotParts();
        byte[]? whole = null;
        for (int i = 0; i < parts.Count; i++)
        {
            // Checked before each Add, so a result that comes ahead of the last part fails the
            // test.
            Assert.Null(whole);
            whole = gather.Add(i, parts.Count, parts[i]);
        }
        var back = new LockstepTurns([(1, 1, "ANN"), (2, 2, "BOB")]);
        LockstepSnapshot.Load(back, whole!);
        Assert.Equal(commands, back.Timeline.Commands.Count);
        Assert.Equal(helper.Timeline.Commands, back.Timeline.Commands);
        Assert.Equal(helper.NextTurnToClose, back.NextTurnToClose);
    }

    [Theory]
    // A part skipped, one twice, a count that changes, a count past the bound.
    [InlineData(new[] { 0, 2 }, new[] { 3, 3 })]
    [InlineData(new[] { 0, 0 }, new[] { 3, 3 })]
    [InlineData(new[] { 0, 1 }, new[] { 3, 4 })]
    [InlineData(new[] { 0 }, new[] { SnapshotParts.MAX_PARTS + 1 })]
    public void Parts_out_of_order_or_of_another_count_are_refused_and_forgotten(int[] indexes, int[] counts)
    {
        var gather = new SnapshotParts();
        // The pairs before the last have to be accepted, and the last is the one refused. In the
        // row with a single pair the loop does nothing, so the count is refused on the very first
        // part.
        for (int i = 0; i < indexes.Length - 1; i++)
        {
            Assert.Null(gather.Add(indexes[i], counts[i], [1, 2, 3]));
        }
        Assert.Throws<InvalidDataException>(() => gather.Add(indexes[^1], counts[^1], [4]));
        // Refused parts leave nothing behind: a fresh snapshot starts at part 1.
        Assert.Equal(new byte[] { 9 }, gather.Add(0, 1, [9]));
    }

    [Fact]
    public void A_snapshot_past_the_bound_of_parts_is_not_split()
    {
        Assert.Throws<InvalidOperationException>(() => SnapshotParts.Split(new byte[SnapshotParts.PART_BYTES * SnapshotParts.MAX_PARTS + 1]));
        // Exactly MAX_PARTS full parts still fit; the extra byte above would need one part more.
        Assert.Equal(SnapshotParts.MAX_PARTS, SnapshotParts.Split(new byte[SnapshotParts.PART_BYTES * SnapshotParts.MAX_PARTS]).Count);
    }
}
