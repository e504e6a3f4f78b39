using System.Numerics;
using Game;
using Spherefront.Online.Client;
using Xunit.Abstractions;

namespace Spherefront.Game.Tests.Online.Versus;

/// <summary>A versus battle's faults over a real room service: a dropped connection, a return, a player who gives up.</summary>
// Each device starts the game, and with it the process's one analytics module: not beside the other start-ups.
[Collection(Scenes.GameStartUpCollection.NAME)]
public class VersusFaultTests(ITestOutputHelper output)
{
    /// <summary>How a player of these tests plays; its log (information lines too) goes to a folder of its own, named in the output.</summary>
    HeadlessVersusOptions Player(string name, Action<HeadlessVersusFrame> eachFrame, bool playWithBot = true, Device? device = null,
        Action<Spherefront.Engine.EngineRuntime>? lobby = null, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        string folder = VersusRig.Folder(test, name);
        device?.LogFile = Path.Combine(folder, "spherefront.log");
        output.WriteLine($"{name}'s log: {Path.Combine(folder, "spherefront.log")}");
        return new HeadlessVersusOptions
        {
            Name = name,
            PlayWithBot = playWithBot,
            EachFrame = eachFrame,
            EachLobbyFrame = lobby,
            DataDirectory = folder,
            InfoLog = true,
            WallClockLimit = TimeSpan.FromMinutes(3),
        };
    }

    /// <summary>What a test reads of one player's device once the battle is over (written on that player's thread).</summary>
    sealed class Device
    {
        GameSimulation? m_host;
        int m_ticksBefore;

        /// <summary>Battle scenes this device went through: a rejoin reloads it.</summary>
        public int Battles { get; private set; }
        /// <summary>Most ticks run in one frame of the latest battle scene.</summary>
        public int MostTicksPerFrame { get; private set; }
        public SharedBattle? Shared { get; private set; }
        public string? LogFile { get; set; }
        public VersusSession? Session { get; private set; }

        public void See(HeadlessVersusFrame f)
        {
            if (!ReferenceEquals(f.Host, m_host))
            {
                m_host = f.Host;
                Battles++;
                MostTicksPerFrame = 0;
                m_ticksBefore = f.Shared.TicksRun;
            }
            MostTicksPerFrame = Math.Max(MostTicksPerFrame, f.Shared.TicksRun - m_ticksBefore);
            m_ticksBefore = f.Shared.TicksRun;
            Shared = f.Shared;
            Session = f.Session;
        }
    }

    void Report(params (string Name, HeadlessVersusResult Result)[] players)
    {
        foreach (var (name, result) in players)
        {
            output.WriteLine($"{name}: {string.Join(" | ", result.Lines())}");
        }
    }

    /// <summary>Stands the device's thread still as the room describes the battle, before its scene can come up.</summary>
    sealed class StandStillOnBattle : Spherefront.Online.Client.IRoomCallbacks
    {
        public bool Slept { get; private set; }

        public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, Spherefront.Online.Protocol.PropertyValue> changed)
        {
            if (!Slept && changed.ContainsKey(VersusRoom.SEED_KEY))
            {
                Slept = true;
                Thread.Sleep(800);
            }
        }
    }

    static string[] LogLines(Device device) => File.ReadAllLines(device.LogFile!);

    static int TickOf(IEnumerable<TimedCommand> ran, BattleCommand command) =>
        ran.Where(c => c.Command == command).Select(c => c.Tick).DefaultIfEmpty(-1).First();

    /// <summary>
    /// ANN plays by hand, and first sends more refused placements than one call of the service carries as a
    /// snapshot. Her connection is cut mid-battle; the bot plays her side on both devices from the same tick
    /// while she is away; her game reconnects, gets the battle in parts, re-simulates it from the start at full
    /// speed, takes her side back, places a factory and gives up. Both devices ran the same commands to the same end.
    /// </summary>
    const int REFUSED = 1200;

    [Fact]
    public void A_dropped_player_is_played_by_the_bot_then_catches_up_takes_the_side_back_and_both_end_alike()
    {
        using var service = TestRoomService.Start();
        using var link = new CuttableLink(service.Url);
        var ann = new Device();
        var bob = new Device();
        int placedAt = -1;
        bool gaveUp = false;
        int refused = 0;
        void Ann(HeadlessVersusFrame f)
        {
            ann.See(f);
            int side = f.Shared.LocalSide;
            // Placements on the enemy half: every device runs and refuses them, and they stay in the battle's commands.
            for (int i = 0; i < BattleCommandCodec.MAX_COMMANDS_PER_TURN && refused < REFUSED && f.Shared.TicksRun >= 30; i++, refused++)
            {
                f.Shared.Send(BattleCommand.PlaceFactory(side, UnitType.Soldier, VersusRig.OnHalfOf(3 - side, new Vector3(refused * 0.001f, -4.2f, 2.5f))));
            }
            if (ann.Battles == 1 && f.Shared.TicksRun >= 240 && link.Cuts == 0)
            {
                link.Cut();
            }
            int back = TickOf(f.Shared.Timeline.Commands, BattleCommand.PlayerTakesSide(side));
            if (back < 0 || f.Session is not { IsRejoining: false })
            {
                return;
            }
            // A frame may run several ticks (many while catching up): every step waits for "at least", once.
            if (placedAt < 0 && f.Shared.TicksRun >= back + 30)
            {
                placedAt = f.Shared.TicksRun;
                f.Shared.Send(BattleCommand.PlaceFactory(side, UnitType.Tank, VersusRig.OnHalfOf(side, new Vector3(0.8f, -4.2f, 2.5f))));
            }
            else if (placedAt >= 0 && !gaveUp && f.Shared.TicksRun >= placedAt + 120)
            {
                gaveUp = true;
                f.Shared.Send(VersusSession.Surrender(f.Shared));
            }
        }

        var (a, b) = VersusRig.Play(link.Url, service.Url,
            Player("ANN", Ann, playWithBot: false), Player("BOB", bob.See, device: bob));
        Report(("ANN", a), ("BOB", b));

        Assert.Null(a.Problem);
        Assert.Null(b.Problem);
        Assert.Equal(1, link.Cuts);
        Assert.Equal(2, ann.Battles);
        Assert.Equal(1, bob.Battles);
        Assert.Equal(b.Fingerprint, a.Fingerprint);
        Assert.Equal(b.Ticks, a.Ticks);
        Assert.Equal("YOU WON", b.ResultLine);
        Assert.Equal("BOB WON", a.ResultLine);

        var ran = VersusRig.Ran(bob.Shared!);
        Assert.Equal(ran, VersusRig.Ran(ann.Shared!));
        int annSide = a.Side;
        int dropped = TickOf(ran, BattleCommand.BotTakesSide(annSide));
        int back = TickOf(ran, BattleCommand.PlayerTakesSide(annSide));
        Assert.InRange(dropped, 240, 400);
        Assert.Equal(REFUSED, ran.Count(c => c.Tick < dropped && c.Command.Kind == BattleCommandKind.PlaceFactory && c.Command.Side == annSide));
        Assert.Contains(LogLines(bob), l => l.Contains("ANN is back; sending them the battle so far (2 parts)."));
        Assert.True(back > dropped, $"the side taken back at tick {back}, dropped at {dropped}");
        Assert.Contains(ran, c => c.Tick > back && c.Command.Kind == BattleCommandKind.PlaceFactory && c.Command.Side == annSide);
        Assert.Contains(ran, c => c.Tick > back && c.Command == BattleCommand.Leave(annSide));
        // The returning battle ran at full speed, not the four ticks a frame of play.
        Assert.True(ann.MostTicksPerFrame > 4, $"at most {ann.MostTicksPerFrame} ticks in a frame while catching up");
        Assert.Contains("ANN dropped out; the bot plays their side until they are back.", bob.Session!.Announced);
        Assert.Contains("ANN is back and plays their side again.", bob.Session.Announced);
    }

    /// <summary>ANN presses Leave mid-battle: her side gives up in her next turn, and both devices end there with BOB the winner.</summary>
    [Fact]
    public void A_player_who_presses_Leave_gives_up_and_both_devices_end_at_the_same_tick_with_the_other_side_the_winner()
    {
        using var service = TestRoomService.Start();
        var ann = new Device();
        var bob = new Device();
        bool pressed = false;
        void Ann(HeadlessVersusFrame f)
        {
            ann.See(f);
            if (!pressed && f.Shared.TicksRun >= 300)
            {
                pressed = true;
                BattleExit.Leave();
            }
        }

        var (a, b) = VersusRig.Play(service.Url, Player("ANN", Ann), Player("BOB", bob.See, device: bob));
        Report(("ANN", a), ("BOB", b));

        Assert.Null(a.Problem);
        Assert.Null(b.Problem);
        Assert.Equal("BOB WON", a.ResultLine);
        Assert.Equal("YOU WON", b.ResultLine);
        Assert.Equal(b.Fingerprint, a.Fingerprint);
        Assert.Equal(b.Ticks, a.Ticks);
        var ran = VersusRig.Ran(bob.Shared!);
        Assert.Equal(ran, VersusRig.Ran(ann.Shared!));
        // Within her input delay of the press, and the battle ends right there.
        int left = TickOf(ran, BattleCommand.Leave(a.Side));
        Assert.InRange(left, 300, 300 + (LockstepTurns.TICKS_PER_TURN * (a.InputDelayTurns + 1)) + 4);
        Assert.InRange(b.Ticks, left, left + 60);
        // She saw her own result, not the lobby: the battle scene stayed until the end.
        Assert.Equal(1, ann.Battles);
    }

    /// <summary>
    /// ANN's connection is cut and stays cut; BOB gives up and leaves the room for good. When ANN gets back there is
    /// nobody to send her the battle: she is told BOB left, her own past runs on with BOB's side given up, and she wins.
    /// </summary>
    [Fact]
    public void A_player_back_after_the_other_left_for_good_is_not_kept_waiting_the_other_side_gave_up()
    {
        using var service = TestRoomService.Start();
        using var link = new CuttableLink(service.Url);
        var ann = new Device();
        var bob = new Device();
        int bobGone = 0;
        void Ann(HeadlessVersusFrame f)
        {
            ann.See(f);
            if (ann.Battles == 1 && f.Shared.TicksRun >= 240 && link.Cuts == 0)
            {
                link.Cut(refuseNew: true);
            }
            if (Volatile.Read(ref bobGone) == 1)
            {
                link.Mend();
            }
        }
        bool gaveUp = false, left = false;
        void Bob(HeadlessVersusFrame f)
        {
            bob.See(f);
            if (!gaveUp && f.Session!.Announced.Any(t => t.StartsWith("ANN dropped out", StringComparison.Ordinal)))
            {
                gaveUp = true;
                BattleExit.Leave();
            }
            if (f.Shared.Finished && !left)
            {
                // The result card's way out: now the room is left for good.
                left = true;
                BattleExit.Leave();
                Volatile.Write(ref bobGone, 1);
            }
        }

        var (a, b) = VersusRig.Play(link.Url, service.Url, Player("ANN", Ann, device: ann), Player("BOB", Bob));
        Report(("ANN", a), ("BOB", b));

        Assert.Null(a.Problem);
        Assert.Null(b.Problem);
        Assert.Equal("ANN WON", b.ResultLine);
        Assert.Equal("YOU WON", a.ResultLine);
        Assert.Equal(2, ann.Battles);
        Assert.Contains("BOB left the battle while you were away.", ann.Session!.Announced);
        var bobRan = VersusRig.Ran(bob.Shared!);
        Assert.True(TickOf(bobRan, BattleCommand.BotTakesSide(a.Side)) < TickOf(bobRan, BattleCommand.Leave(b.Side)));
        Assert.Contains(VersusRig.Ran(ann.Shared!), c => c.Command == BattleCommand.Leave(b.Side));
    }

    /// <summary>
    /// ANN's connection is cut as her battle scene comes up, before her first turn: every device gives her side to
    /// the bot from tick 0; she comes back, catches up, takes it back and gives up, and both end alike.
    /// </summary>
    [Fact]
    public void A_drop_before_the_first_turn_gives_the_side_to_the_bot_from_tick_0_on_every_device()
    {
        using var service = TestRoomService.Start();
        using var link = new CuttableLink(service.Url);
        var ann = new Device();
        var bob = new Device();
        int sentBeforeCut = -1;
        bool pressed = false;
        void Ann(HeadlessVersusFrame f)
        {
            ann.See(f);
            if (link.Cuts == 0)
            {
                sentBeforeCut = f.Session!.TurnsSent;
                link.Cut();
            }
            if (!pressed && ann.Battles == 2 && TickOf(f.Shared.Timeline.Commands, BattleCommand.PlayerTakesSide(f.Shared.LocalSide)) is >= 0 and var back
                && f.Shared.TicksRun >= back + 60)
            {
                pressed = true;
                BattleExit.Leave();
            }
        }

        var (a, b) = VersusRig.Play(link.Url, service.Url, Player("ANN", Ann, playWithBot: false), Player("BOB", bob.See));
        Report(("ANN", a), ("BOB", b));

        Assert.Equal(0, sentBeforeCut);
        Assert.Null(a.Problem);
        Assert.Null(b.Problem);
        Assert.Equal(2, ann.Battles);
        Assert.Equal(b.Fingerprint, a.Fingerprint);
        Assert.Equal("BOB WON", a.ResultLine);
        var ran = VersusRig.Ran(bob.Shared!);
        Assert.Equal(ran, VersusRig.Ran(ann.Shared!));
        Assert.Equal(0, TickOf(ran, BattleCommand.BotTakesSide(a.Side)));
        Assert.True(TickOf(ran, BattleCommand.PlayerTakesSide(a.Side)) > 0);
    }

    /// <summary>
    /// ANN's device (the room's master, which starts the battle) is slow to bring its battle up: its thread stands still
    /// as the room describes the battle, while BOB's battle is up and sends its first turns. Those reach her device
    /// before her battle exists, and are kept for it (without that she waited for his turn 0 for ever).
    /// </summary>
    [Fact]
    public void A_device_whose_battle_comes_up_late_is_waited_for_and_misses_none_of_the_turns_sent_meanwhile()
    {
        using var service = TestRoomService.Start();
        var ann = new Device();
        var bob = new Device();
        var sleeper = new StandStillOnBattle();
        bool pressed = false;
        void AnnLobby(Spherefront.Engine.EngineRuntime runtime)
        {
            Services.Get<NetworkManager>()?.Client?.AddCallbacks(sleeper);
        }
        void Ann(HeadlessVersusFrame f)
        {
            ann.See(f);
            if (!pressed && f.Shared.TicksRun >= 120)
            {
                pressed = true;
                BattleExit.Leave();
            }
        }

        var (a, b) = VersusRig.Play(service.Url, Player("ANN", Ann, lobby: AnnLobby), Player("BOB", bob.See));
        Report(("ANN", a), ("BOB", b));

        Assert.True(sleeper.Slept);
        Assert.Null(a.Problem);
        Assert.Null(b.Problem);
        Assert.Equal(b.Fingerprint, a.Fingerprint);
        Assert.Equal("YOU WON", b.ResultLine);
        Assert.Equal(VersusRig.Ran(ann.Shared!), VersusRig.Ran(bob.Shared!));
    }

    /// <summary>
    /// ANN's connection is cut, then BOB's while the bot plays her side. ANN comes back first and waits for BOB (he is
    /// away, his slot kept); then he comes back too, with nobody who played on in the room. BOB's past is the longer:
    /// he sends it, ANN catches up and takes her side back, and both end alike.
    /// </summary>
    [Fact]
    public void Two_players_who_both_dropped_come_back_and_the_longer_past_is_the_battle_so_far()
    {
        using var service = TestRoomService.Start();
        using var annLink = new CuttableLink(service.Url);
        using var bobLink = new CuttableLink(service.Url);
        var ann = new Device();
        var bob = new Device();
        bool pressed = false;
        IReadOnlyList<string>? awayWhileBack = null;
        void Ann(HeadlessVersusFrame f)
        {
            ann.See(f);
            if (ann.Battles == 1 && f.Shared.TicksRun >= 240 && annLink.Cuts == 0)
            {
                annLink.Cut(refuseNew: true);
            }
            if (awayWhileBack == null && f.Session is { Rejoin: RejoinWait.PlayersAway } waiting)
            {
                awayWhileBack = waiting.AwayPlayers();
                bobLink.Mend();
            }
            if (!pressed && ann.Battles == 2 && TickOf(f.Shared.Timeline.Commands, BattleCommand.PlayerTakesSide(f.Shared.LocalSide)) is >= 0 and var back
                && f.Shared.TicksRun >= back + 60)
            {
                pressed = true;
                BattleExit.Leave();
            }
        }
        void Bob(HeadlessVersusFrame f)
        {
            bob.See(f);
            int dropped = TickOf(f.Shared.Timeline.Commands, BattleCommand.BotTakesSide(3 - f.Shared.LocalSide));
            if (bob.Battles == 1 && dropped >= 0 && f.Shared.TicksRun >= dropped + 60 && bobLink.Cuts == 0)
            {
                bobLink.Cut(refuseNew: true);
                annLink.Mend();
            }
        }

        var (a, b) = VersusRig.Play(annLink.Url, bobLink.Url, Player("ANN", Ann, playWithBot: false), Player("BOB", Bob));
        Report(("ANN", a), ("BOB", b));

        Assert.Null(a.Problem);
        Assert.Null(b.Problem);
        Assert.Equal(2, ann.Battles);
        Assert.Equal(2, bob.Battles);
        Assert.Equal(["BOB"], awayWhileBack);
        Assert.Equal(b.Fingerprint, a.Fingerprint);
        Assert.Equal("YOU WON", b.ResultLine);
        var ran = VersusRig.Ran(bob.Shared!);
        Assert.Equal(ran, VersusRig.Ran(ann.Shared!));
        Assert.True(TickOf(ran, BattleCommand.PlayerTakesSide(a.Side)) > TickOf(ran, BattleCommand.BotTakesSide(a.Side)));
    }

    /// <summary>
    /// ANN's game closes mid-battle (the whole client, connection and runtime, gone). Started again on the same data
    /// folder within the slot time, it takes the kept slot back instead of matchmaking, catches up, takes her side back
    /// from the bot and gives up; both devices end alike, and the kept ticket is gone once the battle is decided.
    /// </summary>
    [Fact]
    public void A_player_whose_game_closed_mid_battle_starts_it_again_and_is_back_on_the_side_it_had()
    {
        using var service = TestRoomService.Start();
        var before = new Device();
        var ann = new Device();
        var bob = new Device();
        bool gaveUp = false;
        var first = Player("ANN", before.See);
        HeadlessVersusOptions again = new()
        {
            Name = "ANN",
            PlayWithBot = false,
            DataDirectory = first.DataDirectory,
            InfoLog = true,
            WallClockLimit = first.WallClockLimit,
            EachFrame = f =>
            {
                ann.See(f);
                int back = TickOf(f.Shared.Timeline.Commands, BattleCommand.PlayerTakesSide(f.Shared.LocalSide));
                if (!gaveUp && back >= 0 && f.Session is { IsRejoining: false } && f.Shared.TicksRun >= back + 60)
                {
                    gaveUp = true;
                    f.Shared.Send(VersusSession.Surrender(f.Shared));
                }
            },
        };
        HeadlessVersusResult? closed = null;
        HeadlessVersusResult? a = null;
        HeadlessVersusResult? b = null;
        string? kept = null;
        static RejoinTicket? StoredTicket(string folder)
        {
            using var runtime = new Spherefront.Engine.EngineRuntime(new Spherefront.Engine.Platform.NullBackend(), new Spherefront.Engine.EngineOptions { DataDirectory = folder });
            return StoredRejoinTicket.Load(runtime.Preferences, DateTimeOffset.UtcNow);
        }
        var annThread = new Thread(() =>
        {
            closed = HeadlessVersus.Run(service.Url, VersusRig.SEED, new HeadlessVersusOptions
            {
                Name = first.Name,
                PlayWithBot = false,
                DataDirectory = first.DataDirectory,
                InfoLog = true,
                WallClockLimit = first.WallClockLimit,
                EachFrame = before.See,
                CloseWhen = f => f.Shared.TicksRun >= 240,
            });
            kept = StoredTicket(first.DataDirectory!)?.RoomName;
            a = HeadlessVersus.Run(service.Url, VersusRig.SEED, again);
        });
        var bobThread = new Thread(() => b = HeadlessVersus.Run(service.Url, VersusRig.SEED, Player("BOB", bob.See, device: bob)));
        annThread.Start();
        Thread.Sleep(300);
        bobThread.Start();
        annThread.Join();
        bobThread.Join();
        Report(("ANN before closing", closed!), ("ANN", a!), ("BOB", b!));

        Assert.Equal("the game was closed", closed!.Problem);
        Assert.NotNull(kept);
        Assert.Null(a!.Problem);
        Assert.Null(b!.Problem);
        Assert.Equal(closed.Side, a.Side);
        Assert.Equal(1, ann.Battles);
        Assert.Equal(b.Fingerprint, a.Fingerprint);
        Assert.Equal(b.Ticks, a.Ticks);
        var ran = VersusRig.Ran(bob.Shared!);
        Assert.Equal(ran, VersusRig.Ran(ann.Shared!));
        Assert.True(gaveUp);
        Assert.Equal("YOU WON", b.ResultLine);
        Assert.Equal("BOB WON", a.ResultLine);
        int dropped = TickOf(ran, BattleCommand.BotTakesSide(a.Side));
        int back = TickOf(ran, BattleCommand.PlayerTakesSide(a.Side));
        Assert.InRange(dropped, 240, 600);
        Assert.True(back > dropped, $"the side taken back at tick {back}, dropped at {dropped}");
        Assert.Contains(ran, c => c.Tick > back && c.Command == BattleCommand.Leave(a.Side));
        Assert.True(ann.MostTicksPerFrame > 4, $"at most {ann.MostTicksPerFrame} ticks in a frame while catching up");
        Assert.Contains("ANN is back and plays their side again.", bob.Session!.Announced);
        Assert.Contains(LogLines(bob), l => l.Contains("ANN is back; sending them the battle so far"));
        Assert.Null(StoredTicket(first.DataDirectory!));
    }
}
