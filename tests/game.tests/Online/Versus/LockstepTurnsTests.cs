/*
 * Checks how players' messages become one order of commands that is the same on all clients.
 * OnTurn stores one actor's message for a turn, and CloseThrough runs turns in sequence until one
 * still lacks a message, writing the commands to Timeline at the turn's first tick. OnPlayerGone
 * and OnPlayerResumes change who is waited for and can add commands that hand a side over or give
 * it up. The calls stand for the room's events in the room's order, so the order of calls in a
 * test is part of its input.
 */
using System.Numerics;
using Game;

namespace Spherefront.Game.Tests.Online.Versus;

public class LockstepTurnsTests
{
    const int ANN = 1;
    const int BOB = 2;
    const int CID = 3;
    static readonly BattleCommand s_annTank = BattleCommand.PlaceFactory(1, UnitType.Tank, new Vector3(0.5f, -3f, 1f));
    static readonly BattleCommand s_bobDrone = BattleCommand.PlaceFactory(2, UnitType.Drone, new Vector3(-1f, 3f, 0.25f));

    static LockstepTurns Duel() => new([(ANN, 1, "ANN"), (BOB, 2, "BOB")]);

    /// <summary>
    /// Actors 1 and 3 both play side 1, so that side still has a player after either of them goes.
    /// </summary>
    static LockstepTurns SharedSide() => new([(ANN, 1, "ANN"), (BOB, 2, "BOB"), (CID, 1, "CID")]);

    /// <summary>
    /// Sends empty messages for the turns from "from" up to but not including "to". An idle player
    /// has to send them too, because a turn with a message missing does not run.
    /// </summary>
    static void Empty(LockstepTurns turns, int actor, int from, int to)
    {
        for (int t = from; t < to; t++)
        {
            turns.OnTurn(actor, t, []);
        }
    }

    static List<(int Tick, BattleCommand Command)> Ran(LockstepTurns turns) =>
        turns.Timeline.Commands.Select(c => (c.Tick, c.Command)).ToList();

    [Fact]
    public void A_turn_runs_once_everybody_s_message_is_in_with_commands_by_actor_at_its_first_tick()
    {
        var turns = Duel();
        turns.OnTurn(BOB, 0, [s_bobDrone]);
        Assert.False(turns.IsReady(0));
        Assert.Equal(["ANN"], turns.MissingFor(0).Select(s => s.Name));
        Assert.False(turns.CloseThrough(0));

        turns.OnTurn(ANN, 0, [s_annTank]);
        Assert.True(turns.CloseThrough(0));
        // Bob's message came first; actor order decides, so every client builds in the same order.
        Assert.Equal([(0, s_annTank), (0, s_bobDrone)], Ran(turns));

        turns.OnTurn(ANN, 1, []);
        turns.OnTurn(BOB, 1, [s_bobDrone]);
        Assert.True(turns.CloseThrough(1));
        // Turn 0 starts at tick 0, so turn 1 starts at tick TICKS_PER_TURN whatever moment it was
        // closed.
        Assert.Equal((LockstepTurns.TICKS_PER_TURN, s_bobDrone), Ran(turns)[^1]);
        Assert.Equal(2, turns.NextTurnToClose);
    }

    [Fact]
    public void Commands_for_a_side_the_sender_does_not_play_are_ignored_and_logged()
    {
        var turns = Duel();
        // Two of these name side 2, which ANN does not play. BotTakesSide(1) names her own side
        // and is still dropped, so the kind of command counts as well as the side.
        turns.OnTurn(ANN, 0, [s_bobDrone, BattleCommand.Leave(2), s_annTank, BattleCommand.BotTakesSide(1)]);
        turns.OnTurn(BOB, 0, []);
        turns.CloseThrough(0);
        Assert.Equal([(0, s_annTank)], Ran(turns));
        var log = turns.TakeLog();
        Assert.Equal(3, log.Count);
        Assert.All(log, line => Assert.Contains("ANN", line));
    }

    [Fact]
    public void A_message_sent_again_or_from_someone_outside_the_battle_changes_nothing()
    {
        var turns = Duel();
        turns.OnTurn(ANN, 0, [s_annTank]);
        turns.OnTurn(ANN, 0, [s_annTank]);
        turns.OnTurn(9, 0, [s_bobDrone]);
        // This message is ahead of its turn and must not stand in for BOB's missing turn 0.
        turns.OnTurn(BOB, 2, [s_bobDrone]);
        Assert.False(turns.IsReady(0));
        turns.OnTurn(BOB, 0, []);
        // Asking for turn 5 runs turn 0 alone, since nobody has sent turn 1; BOB's early drone for
        // turn 2 therefore stays out.
        turns.CloseThrough(5);
        Assert.Equal([(0, s_annTank)], Ran(turns));
    }

    [Fact]
    public void A_dropped_player_s_side_goes_to_the_bot_at_the_turn_after_its_last_message_and_is_not_waited_for()
    {
        var turns = Duel();
        Empty(turns, ANN, 0, 6);
        Empty(turns, BOB, 0, 3);
        turns.CloseThrough(5);
        // BOB's messages cover turns 0 to 2, so turn 3 is the first that cannot run, although ANN
        // has sent up to turn 5.
        Assert.Equal(3, turns.NextTurnToClose);

        turns.OnPlayerGone(BOB, dropped: true);
        // A message that reaches the room after the drop is ignored by everybody alike.
        turns.OnTurn(BOB, 3, [s_bobDrone]);
        Assert.True(turns.CloseThrough(5));
        Assert.Equal([(LockstepTurns.FirstTickOf(3), BattleCommand.BotTakesSide(2))], Ran(turns));
        Assert.Equal(SeatStatus.Dropped, turns.Seat(BOB)!.Status);
    }

    [Fact]
    public void A_returning_player_is_waited_for_again_from_the_turn_named_and_takes_the_side_back()
    {
        var turns = Duel();
        Empty(turns, ANN, 0, 10);
        Empty(turns, BOB, 0, 2);
        turns.OnPlayerGone(BOB, dropped: true);
        turns.CloseThrough(4);
        // Turns 0 to 4 have run, so a return at turn 3 would change the past.
        Assert.False(turns.OnPlayerResumes(BOB, 3));   // already run

        Assert.True(turns.OnPlayerResumes(BOB, 8));
        // BOB is waited for only from turn 8 on, so turns 5 to 7 run on ANN's messages alone.
        Assert.True(turns.CloseThrough(7));
        Assert.False(turns.IsReady(8));
        turns.OnTurn(BOB, 8, [s_bobDrone]);
        Assert.True(turns.CloseThrough(8));
        // At turn 8 the side is handed back before BOB's own command, so his drone is placed by a
        // side he already holds.
        Assert.Equal(
            [
                (LockstepTurns.FirstTickOf(2), BattleCommand.BotTakesSide(2)),
                (LockstepTurns.FirstTickOf(8), BattleCommand.PlayerTakesSide(2)),
                (LockstepTurns.FirstTickOf(8), s_bobDrone),
            ],
            Ran(turns));
    }

    /// <summary>
    /// The first text also steers the test: one that starts with "Leave pressed" sends a Leave
    /// command, and other texts report the player gone from the room.
    /// </summary>
    public static TheoryData<string, bool, BattleCommand[]> Departures => new()
    {
        // The last player of a side leaving gives the side up; one of two leaves it to the other.
        { "Leave pressed, alone on the side", false, [BattleCommand.Leave(2)] },
        { "left the room, alone on the side", false, [BattleCommand.Leave(2)] },
        { "Leave pressed, a teammate plays on", true, [] },
        { "left the room, a teammate plays on", true, [] },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Leaving_gives_the_side_up_only_when_nobody_else_plays_it(string how, bool teammate, BattleCommand[] expected)
    {
        const int DAN = 4;
        var turns = teammate
            ? new LockstepTurns([(ANN, 1, "ANN"), (BOB, 2, "BOB"), (DAN, 2, "DAN")])
            : Duel();
        Empty(turns, ANN, 0, 4);
        if (teammate)
        {
            Empty(turns, DAN, 0, 4);
        }
        // BOB's only plain message is for turn 0, so both ways of leaving take effect at turn 1:
        // the command is sent in that turn, and the departure counts from the turn after his last
        // message.
        Empty(turns, BOB, 0, 1);
        if (how.StartsWith("Leave pressed"))
        {
            turns.OnTurn(BOB, 1, [BattleCommand.Leave(2)]);
        }
        else
        {
            turns.OnPlayerGone(BOB, dropped: false);
        }
        Assert.True(turns.CloseThrough(3));
        Assert.Equal(expected.Select(c => (LockstepTurns.FirstTickOf(1), c)), Ran(turns));
        Assert.Equal(SeatStatus.Left, turns.Seat(BOB)!.Status);
    }

    [Fact]
    public void A_shared_side_whose_players_drop_one_by_one_goes_to_the_bot_when_the_last_one_goes()
    {
        var turns = SharedSide();
        Empty(turns, BOB, 0, 10);
        Empty(turns, ANN, 0, 2);
        Empty(turns, CID, 0, 5);
        turns.OnPlayerGone(ANN, dropped: true);
        turns.OnPlayerGone(CID, dropped: true);
        Assert.True(turns.CloseThrough(9));
        // ANN's last message is for turn 1 and CID's for turn 4. Side 1 still has CID in turns 2
        // to 4, so the bot comes at turn 5 and not at turn 2.
        Assert.Equal([(LockstepTurns.FirstTickOf(5), BattleCommand.BotTakesSide(1))], Ran(turns));
    }

    /// <summary>
    /// Clients run turns whenever their frames let them; the commands that run must depend only on the room's
    /// order of events, never on when a client got round to running a turn.
    /// </summary>
    [Fact]
    public void When_a_client_runs_its_turns_does_not_change_what_runs()
    {
        var events = new List<Action<LockstepTurns>>();
        for (int t = 0; t < 12; t++)
        {
            // The lambdas run after the loop has ended; without this copy they would all see t as
            // 12.
            int turn = t;
            events.Add(x => x.OnTurn(ANN, turn, turn % 3 == 0 ? [s_annTank] : []));
            if (turn < 5)
            {
                events.Add(x => x.OnTurn(BOB, turn, turn == 4 ? [s_bobDrone] : []));
                events.Add(x => x.OnTurn(CID, turn, []));
            }
            if (turn == 5)
            {
                // BOB's last message is for turn 4, so the bot has side 2 from turn 5. CID leaves
                // side 1 in that same turn, but ANN still plays it.
                events.Add(x => x.OnPlayerGone(BOB, dropped: true));
                events.Add(x => x.OnTurn(CID, turn, [BattleCommand.Leave(1)]));
            }
            if (turn == 7)
            {
                events.Add(x => x.OnPlayerResumes(BOB, 9));
            }
            if (turn >= 9)
            {
                events.Add(x => x.OnTurn(BOB, turn, [s_bobDrone]));
            }
        }
        var eager = SharedSide();
        var lazy = SharedSide();
        foreach (var e in events)
        {
            e(eager);
            // Turn 100 lies past the last one sent, so this closes as far as the messages allow.
            // eager does so after each event and lazy once at the end, the two extremes of client
            // timing.
            eager.CloseThrough(100);
            e(lazy);
        }
        lazy.CloseThrough(100);
        Assert.Equal(12, eager.NextTurnToClose);
        Assert.Equal(Ran(eager), Ran(lazy));
        Assert.Contains((LockstepTurns.FirstTickOf(5), BattleCommand.BotTakesSide(2)), Ran(eager));
        Assert.Contains((LockstepTurns.FirstTickOf(9), BattleCommand.PlayerTakesSide(2)), Ran(eager));
    }

    [Fact]
    public void A_side_the_bot_plays_anyway_keeps_its_bot_through_a_drop_and_a_return_and_still_gives_up_on_leaving()
    {
        var turns = new LockstepTurns([(ANN, 1, "ANN"), (BOB, 2, "BOB")], botSides: [1]);
        Empty(turns, ANN, 0, 2);
        Empty(turns, BOB, 0, 3);
        turns.OnPlayerGone(ANN, dropped: true);
        // ANN's messages stop after turn 1, so turns 2 and 3 run without her and she is waited for
        // again from turn 4.
        Assert.True(turns.OnPlayerResumes(ANN, 4));
        Empty(turns, ANN, 4, 6);
        Empty(turns, BOB, 3, 6);
        turns.CloseThrough(5);
        // Neither the bot's arrival nor the player's return: the bot never left that side.
        Assert.Empty(Ran(turns));

        // Unlike a drop, leaving for good gives the side up even though a bot plays it. ANN's last
        // message is for turn 5, so Leave falls on turn 6.
        turns.OnPlayerGone(ANN, dropped: false);
        Empty(turns, BOB, 6, 7);
        Assert.True(turns.CloseThrough(6));
        Assert.Equal([(LockstepTurns.FirstTickOf(6), BattleCommand.Leave(1))], Ran(turns));
    }
}
