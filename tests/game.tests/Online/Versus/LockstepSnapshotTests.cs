/*
 * Checks that a client can rejoin a battle from the state another client wrote. In the first test
 * helper stayed and back returns with a shorter past; after Load both get the same further events
 * and must run the same commands. For that the snapshot has to carry messages not yet run and seat
 * states besides the commands already run. The second test feeds Load damaged or conflicting input
 * and checks that the loading client keeps what it had.
 */
using System.Numerics;
using Game;

namespace Spherefront.Game.Tests.Online.Versus;

public class LockstepSnapshotTests
{
    static readonly BattleCommand s_tank = BattleCommand.PlaceFactory(1, UnitType.Tank, new Vector3(0.1f, -2.5f, 0.7f));

    static LockstepTurns Duel() => new([(1, 1, "ANN"), (2, 2, "BOB")]);

    [Fact]
    public void A_returning_client_loaded_from_a_snapshot_runs_on_exactly_as_the_client_that_wrote_it()
    {
        var helper = Duel();
        var back = Duel();
        for (int t = 0; t < 6; t++)
        {
            helper.OnTurn(1, t, t % 2 == 0 ? [s_tank] : []);
            if (t < 3)
            {
                helper.OnTurn(2, t, []);
                back.OnTurn(1, t, t % 2 == 0 ? [s_tank] : []);
                back.OnTurn(2, t, []);
            }
        }
        // back has run turns 0 and 1 and holds turn 2 unrun, so Load has to extend a past that is
        // already under way.
        back.CloseThrough(1);
        // BOB's last message was for turn 2; without this call helper would still wait for him at
        // turn 3 and could not close through 4.
        helper.OnPlayerGone(2, dropped: true);
        helper.CloseThrough(4);
        // Turn 5 is in but has not run; turn 5 also has the room's decision pending until it runs.
        helper.OnTurn(1, 6, [s_tank]);

        LockstepSnapshot.Load(back, LockstepSnapshot.Write(helper));
        Assert.Equal(helper.Timeline.Commands, back.Timeline.Commands);
        Assert.Equal(SeatStatus.Dropped, back.Seat(2)!.Status);

        foreach (var x in new[] { helper, back })
        {
            // Only turns 7 and 8 are sent here, so back gets through turn 8 only if the snapshot
            // brought ANN's messages for turns 5 and 6.
            x.OnPlayerResumes(2, 8);
            x.OnTurn(1, 7, []);
            x.OnTurn(1, 8, []);
            x.OnTurn(2, 8, []);
            Assert.True(x.CloseThrough(8));
        }
        Assert.Equal(helper.Timeline.Commands, back.Timeline.Commands);
    }

    [Fact]
    public void A_broken_or_foreign_snapshot_is_refused_and_changes_nothing()
    {
        var helper = Duel();
        helper.OnTurn(1, 0, [s_tank]);
        helper.OnTurn(2, 0, []);
        helper.CloseThrough(0);
        var bytes = LockstepSnapshot.Write(helper);

        var client = Duel();
        Assert.Throws<InvalidDataException>(() => LockstepSnapshot.Load(client, bytes.AsSpan(0, bytes.Length - 3)));
        Assert.Throws<InvalidDataException>(() => LockstepSnapshot.Load(client, [9, 9, 9]));
        // The bytes are intact here, but the seats differ: actor 5 sits where the writer had actor
        // 2.
        Assert.Throws<InvalidDataException>(() => LockstepSnapshot.Load(new LockstepTurns([(1, 1, "ANN"), (5, 2, "EVE")]), bytes));
        Assert.Empty(client.Timeline.Commands);
        Assert.Equal(0, client.NextTurnToClose);

        // A client whose past differs from the snapshot's has forked: it is told so, not overwritten.
        var forked = Duel();
        forked.OnTurn(1, 0, [BattleCommand.Leave(1)]);
        forked.OnTurn(2, 0, []);
        forked.CloseThrough(0);
        Assert.Throws<InvalidDataException>(() => LockstepSnapshot.Load(forked, bytes));
        Assert.Equal(BattleCommandKind.Leave, forked.Timeline.Commands[0].Command.Kind);
    }
}
