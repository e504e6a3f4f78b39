/*
 * Pins the rules of a battle's command list: ticks may repeat but not go back, taking a tick's
 * commands does not use them up, and extending only appends to an identical past.
 */
using Game;

namespace Spherefront.Game.Tests.Online.Versus;

public class BattleTimelineTests
{
    /// <summary>
    /// Sides alternate by position, so commands on one tick can be told apart: for 0, 4, 4, 9, tick
    /// 4 holds side 2 and then side 1.
    /// </summary>
    static BattleTimeline Timeline(params int[] ticks)
    {
        var timeline = new BattleTimeline();
        for (int i = 0; i < ticks.Length; i++)
        {
            timeline.Add(ticks[i], BattleCommand.Leave(i % 2 + 1));
        }
        return timeline;
    }

    [Fact]
    public void Reading_tick_by_tick_gives_each_tick_its_commands_in_the_order_added()
    {
        var timeline = Timeline(0, 4, 4, 9);
        var seen = new List<(int, int)>();
        for (int tick = 0; tick < 12; tick++)
        {
            foreach (var c in timeline.Take(tick))
            {
                seen.Add((tick, c.Command.Side));
            }
        }
        Assert.Equal([(0, 1), (4, 2), (4, 1), (9, 2)], seen);
        // A re-simulation from the start reads the same again.
        Assert.Equal(1, timeline.Take(0).Length);
        Assert.Equal(2, timeline.Take(4).Length);
    }

    [Fact]
    public void Nothing_is_added_before_a_tick_that_already_has_commands()
    {
        var timeline = Timeline(5);
        Assert.Throws<ArgumentException>(() => timeline.Add(4, BattleCommand.Leave(1)));
        timeline.Add(5, BattleCommand.Leave(2));
        Assert.Equal(2, timeline.Commands.Count);
    }

    [Fact]
    public void Extending_keeps_the_past_and_refuses_another_past()
    {
        var mine = Timeline(1, 3);
        var theirs = Timeline(1, 3, 8);
        // Both lists begin with side 1 at tick 1 and side 2 at tick 3, so only the command at tick
        // 8 is appended.
        mine.ExtendTo(theirs.Commands);
        Assert.Equal(theirs.Commands, mine.Commands);

        var forked = new BattleTimeline();
        forked.Add(1, BattleCommand.Leave(2));
        Assert.Throws<ArgumentException>(() => forked.ExtendTo(theirs.Commands));
        Assert.Single(forked.Commands);
        // A past shorter than the one already held is refused too: three commands against one.
        Assert.Throws<ArgumentException>(() => mine.ExtendTo(Timeline(1).Commands));
    }
}
