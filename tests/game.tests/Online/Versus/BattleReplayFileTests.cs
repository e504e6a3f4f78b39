/*
 * Saves, reloads and damages a battle replay to check that the stored form loses nothing and that
 * bad input is refused with a reason. Sample builds the one valid replay; the first test sends it
 * through a file, while Broken turns it into JSON and spoils one value at a time. The spoiling
 * replaces exact text, so the values in Sample and the spelling of the written JSON have to stay
 * in step with the rows.
 */
using System.Numerics;
using Game;

namespace Spherefront.Game.Tests.Online.Versus;

public class BattleReplayFileTests
{
    /// <summary>
    /// The coordinates are ones a careless text form would change: -2.3333333f and 2.0000002f need
    /// their digits, 1e-38f is below the normal float range, and -0f has a sign. Two commands share
    /// tick 6 and the last sits exactly on Ticks, so both cases have to stay legal.
    /// </summary>
    static BattleReplay Sample() => new(
        Seed: 42,
        ConfigFingerprint: "0123abcd",
        Side: 2,
        SideNames: ["ANN", "BOB"],
        Commands:
        [
            new TimedCommand(6, BattleCommand.PlaceFactory(1, UnitType.Tank, new Vector3(0.1f, -2.3333333f, 1e-38f))),
            new TimedCommand(6, BattleCommand.PlaceFactory(2, UnitType.Drone, new Vector3(-0f, 2.0000002f, 3f))),
            new TimedCommand(600, BattleCommand.BotTakesSide(2)),
            new TimedCommand(900, BattleCommand.Leave(1)),
        ],
        Ticks: 900,
        ResultLine: "YOU WON",
        Fingerprint: "17-0badf00d");

    [Fact]
    public void A_replay_reads_back_bit_for_bit()
    {
        // The folder does not exist yet, so Write has to create it.
        string path = Path.Combine(Path.GetTempPath(), $"replay-test-{Guid.NewGuid():N}", "a.json");
        try
        {
            var replay = Sample();
            BattleReplayFile.Write(path, replay);
            var back = BattleReplayFile.Read(path);
            Assert.Equal(replay.Commands, back.Commands);
            // Float equality treats -0f and 0f as equal, so only the bits show whether the sign
            // survived.
            Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.Commands[1].Command.Point.X));
            Assert.Equal((replay.Seed, replay.ConfigFingerprint, replay.Side, replay.Ticks, replay.ResultLine, replay.Fingerprint),
                (back.Seed, back.ConfigFingerprint, back.Side, back.Ticks, back.ResultLine, back.Fingerprint));
            Assert.Equal(replay.SideNames, back.SideNames);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    public static TheoryData<string, string> Broken
    {
        get
        {
            // A Replace that finds nothing hands back the good text, whose acceptance would fail
            // the theory. Tick 1 is out of order because it follows tick 6; 700 ticks leave the
            // command at 900 past the end.
            string good = BattleReplayFile.ToJson(Sample());
            return new TheoryData<string, string>
            {
                { "{ not json", "not a replay" },
                { "{\"format\":\"something-else\",\"version\":1}", "not a replay" },
                { good.Replace("\"version\":1", "\"version\":2"), "version 2" },
                { good.Replace("\"tick\":600", "\"tick\":1"), "out of order" },
                { good.Replace("\"ticks\":900", "\"ticks\":700"), "past the end" },
                { good.Replace("\"side\":1,", "\"side\":3,"), "unknown kind, side or unit" },
                { good.Replace("\"kind\":\"Leave\"", "\"kind\":\"Explode\""), "not a replay" },
                { good.Replace("\"fingerprint\":\"17-0badf00d\"", "\"fingerprint\":\"\""), "no fingerprint" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_not_a_sound_replay_is_refused_with_its_reason(string text, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => BattleReplayFile.FromJson(text));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_as_unreadable()
    {
        // A missing file surfaces as the same exception type as damaged content, so a caller has
        // one type to catch.
        var e = Assert.Throws<InvalidDataException>(() => BattleReplayFile.Read(Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}.json")));
        Assert.Contains("cannot read", e.Message);
    }
}
