using Game;
using Game.Headless;

namespace Spherefront.Game.Tests.Online.Versus;

/// <summary>
/// Two players in one process, each on a thread of its own (the battle's random source and engine are per
/// thread), meet in the lobby of a real room service and play one versus battle.
/// </summary>
public class VersusBattleTests
{
    const int SEED = 7;

    static (HeadlessVersusResult A, HeadlessVersusResult B) Play(Uri server, HeadlessVersusOptions a, HeadlessVersusOptions b)
    {
        HeadlessVersusResult? first = null, second = null;
        var ta = new Thread(() => first = HeadlessVersus.Run(server, SEED, a));
        var tb = new Thread(() => second = HeadlessVersus.Run(server, SEED, b));
        ta.Start();
        // The first makes the room, the second joins it.
        Thread.Sleep(300);
        tb.Start();
        ta.Join();
        tb.Join();
        return (first!, second!);
    }

    [Fact]
    public void Two_players_play_one_battle_to_the_same_fingerprint_with_opposite_results()
    {
        using var service = TestRoomService.Start();
        var (a, b) = Play(service.Url, new HeadlessVersusOptions { Name = "ANN" }, new HeadlessVersusOptions { Name = "BOB" });

        Assert.Null(a.Problem);
        Assert.Null(b.Problem);
        Assert.Equal(a.Fingerprint, b.Fingerprint);
        Assert.Equal(a.Ticks, b.Ticks);
        Assert.NotEqual(a.Side, b.Side);
        var winner = a.ResultLine == "YOU WON" ? (a, b) : (b, a);
        Assert.Equal("YOU WON", winner.Item1.ResultLine);
        Assert.EndsWith(" WON", winner.Item2.ResultLine);
        Assert.NotEqual("YOU WON", winner.Item2.ResultLine);
        Assert.True(a.InputDelayTurns >= InputDelay.MIN_TURNS);
    }
}
