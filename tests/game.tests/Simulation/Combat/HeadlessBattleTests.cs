/*
 * Plays whole battles without a display through HeadlessBattle and checks the outcome: bots on
 * both sides reach a decision, equal seeds give equal battles, and a battle without bots runs into
 * its time limit.
 */
using Game;

namespace Spherefront.Game.Tests.Combat;

public sealed class HeadlessBattleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_seeded_battle_between_two_bots_ends_with_a_winner(int seed)
    {
        var result = HeadlessBattle.Run(seed, BotSides.Both);
        Assert.True(result.Decided, string.Join("\n", result.Lines()));
        var names = new[] { result.Team1.Name, result.Team2.Name };
        // A decided battle may end with a win for either team or with the plain game-over line, so
        // three texts are accepted.
        Assert.Contains(result.ResultLine, names.Select(HeadlessResultScreen.WonLine).Append(HeadlessResultScreen.GAME_OVER));
        Assert.InRange(result.Seconds, 1.0, HeadlessBattle.DEFAULT_TIME_LIMIT);
        Assert.True(result.Team1.Units > 0 && result.Team2.Units > 0);
        Assert.True(result.Team1.Buildings > 0 && result.Team2.Buildings > 0);
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        var first = HeadlessBattle.Run(4, BotSides.Both);
        var second = HeadlessBattle.Run(4, BotSides.Both);
        Assert.Equal(first.ResultLine, second.ResultLine);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.Team1, second.Team1);
        Assert.Equal(first.Team2, second.Team2);
        // Compared last, so a difference in result, length or team totals is reported first.
        Assert.Equal(first.Fingerprint, second.Fingerprint);
    }

    [Fact]
    public void An_undecided_battle_stops_at_the_limit_with_no_result_and_a_failing_exit()
    {
        var output = new StringWriter();
        // With no bot on either side nothing decides the battle, and the 3-second limit ends it.
        int exit = HeadlessBattle.RunAndReport(5, BotSides.None, output, timeLimitSeconds: 3);
        Assert.Equal(HeadlessBattle.EXIT_NO_RESULT, exit);
        var lines = output.ToString().Split('\n');
        Assert.StartsWith(HeadlessBattleResult.NO_RESULT, lines[0]);
        Assert.Contains(lines, l => l.StartsWith("length: 3.0"));
    }
}
