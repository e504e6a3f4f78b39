using System.Collections.Concurrent;
using System.Numerics;
using Game;
using Game.Headless;
using Spherefront.Ecs;

namespace Spherefront.Game.Tests.Online.Versus;

/// <summary>Two players play one versus battle over a real room service (see <see cref="VersusRig"/>).</summary>
// Each device starts the game, and with it the process's one analytics module: not beside the other start-ups.
[Collection(Scenes.GameStartUpCollection.NAME)]
public class VersusBattleTests
{
    [Fact]
    public void Two_players_play_one_battle_to_the_same_fingerprint_with_opposite_results()
    {
        using var service = TestRoomService.Start();
        var (a, b) = VersusRig.Play(service.Url, new HeadlessVersusOptions { Name = "ANN" }, new HeadlessVersusOptions { Name = "BOB" });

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

    /// <summary>
    /// One battle: ANN places a factory on her half and tries one on BOB's half; later BOB stalls for a second.
    /// The placement shows on both devices, the other-side command on neither, and ANN's battle waits for BOB.
    /// </summary>
    [Fact]
    public void Commands_cross_a_command_for_the_other_side_runs_nowhere_and_a_late_peer_stalls_without_a_fork()
    {
        using var service = TestRoomService.Start();
        var own = new Vector3(0.8f, -4.2f, 2.5f);
        var foreign = new Vector3(-1.5f, 4.2f, -2f);
        var seen = new ConcurrentDictionary<string, (bool Own, bool Foreign)>();
        int sent = 0;
        int stalled = 0;
        void Script(string who, HeadlessVersusFrame f)
        {
            if (who == "ANN" && f.Shared.TicksRun >= 120 && Interlocked.Exchange(ref sent, 1) == 0)
            {
                f.Shared.Send(BattleCommand.PlaceFactory(f.Shared.LocalSide, UnitType.Tank, f.Shared.LocalSide == 1 ? own : VersusRig.Mirror(own)));
                f.Shared.Send(BattleCommand.PlaceFactory(f.Shared.OtherSide, UnitType.Drone, f.Shared.LocalSide == 1 ? foreign : VersusRig.Mirror(foreign)));
            }
            if (f.Shared.TicksRun >= 240 && !seen.ContainsKey(who))
            {
                seen[who] = (VersusRig.FactoryAt(f, own) || VersusRig.FactoryAt(f, VersusRig.Mirror(own)), VersusRig.FactoryAt(f, foreign) || VersusRig.FactoryAt(f, VersusRig.Mirror(foreign)));
            }
            if (who == "BOB" && f.Shared.TicksRun >= 400 && Interlocked.Exchange(ref stalled, 1) == 0)
            {
                Thread.Sleep(1200);
            }
        }
        var (a, b) = VersusRig.Play(service.Url,
            new HeadlessVersusOptions { Name = "ANN", EachFrame = f => Script("ANN", f) },
            new HeadlessVersusOptions { Name = "BOB", EachFrame = f => Script("BOB", f) });

        Assert.Null(a.Problem);
        Assert.Null(b.Problem);
        Assert.Equal(a.Fingerprint, b.Fingerprint);
        Assert.Equal((true, false), seen["ANN"]);
        Assert.Equal((true, false), seen["BOB"]);
        Assert.True(a.LongestWaitSeconds >= 0.5, $"ANN waited {a.LongestWaitSeconds:F2} s at most");
        Assert.Contains("BOB", a.WaitedFor);
    }

    [Fact]
    public void A_device_whose_battle_differs_is_caught_at_the_next_check_by_both()
    {
        using var service = TestRoomService.Start();
        int tampered = 0;
        void Tamper(HeadlessVersusFrame f)
        {
            // A frame of a loaded machine may run several ticks: "from tick 100 on, once", not "at tick 100".
            if (f.Shared.TicksRun >= 100 && Interlocked.Exchange(ref tampered, 1) == 0)
            {
                // A cheat, or a bug: this device's own base gains a little health nobody else gave it.
                var players = f.Host.GetWorld()!.GetFilter<EcsFilter<CPlayer, CHealth>>();
                foreach (var i in players)
                {
                    players.Get2(i).current += 1f;
                }
            }
        }
        var (a, b) = VersusRig.Play(service.Url, new HeadlessVersusOptions { Name = "ANN" }, new HeadlessVersusOptions { Name = "BOB", EachFrame = Tamper });
        Assert.Contains("out of step at tick 120", a.Problem);
        Assert.Contains("out of step at tick 120", b.Problem);
        Assert.Equal("none", a.Fingerprint);
    }
}
