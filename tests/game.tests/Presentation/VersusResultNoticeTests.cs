using System.Diagnostics;
using Game;
using Spherefront.Engine.Platform;
using Spherefront.Game.Tests.Online;
using Spherefront.Game.Tests.Online.Versus;
using Xunit.Abstractions;

namespace Spherefront.Game.Tests.Presentation;

/// <summary>What a versus player sees on the result card when the other player's connection goes after the end.</summary>
// Each device starts the game, and with it the process's one analytics module: not beside the other start-ups.
[Collection(Scenes.GameStartUpCollection.NAME)]
public class VersusResultNoticeTests(ITestOutputHelper output)
{
    /// <summary>
    /// BOB gives up, and ANN's connection is cut as her battle ends. BOB's result card is up when the news of her
    /// drop arrives: it must not put "the bot plays their side" over his figures, for a battle that is over.
    /// </summary>
    [Fact]
    public void A_drop_after_the_battle_ended_puts_no_notice_over_the_result_card()
    {
        using var service = TestRoomService.Start();
        using var link = new CuttableLink(service.Url);
        bool pressed = false, looked = false, heard = false;
        Notice? shown = null;
        void Ann(HeadlessVersusFrame f)
        {
            if (f.Shared.Finished && link.Cuts == 0)
            {
                link.Cut(refuseNew: true);
            }
        }
        void Bob(HeadlessVersusFrame f)
        {
            if (!pressed && f.Shared.TicksRun >= 300)
            {
                pressed = true;
                BattleExit.Leave();
            }
            if (!f.Shared.Finished || looked)
            {
                return;
            }
            looked = true;
            // Frames as the game's loop runs them, until the news is in; an announcement stays up 4 s, many frames.
            var backend = (NullBackend)f.Runtime.Backend;
            var watch = Stopwatch.StartNew();
            while (!(heard = f.Session!.Announced.Any(t => t.StartsWith("ANN dropped out", StringComparison.Ordinal))) && watch.Elapsed < TimeSpan.FromSeconds(15))
            {
                Thread.Sleep(16);
                backend.AdvanceClock(0.016);
                f.Runtime.RunFrame();
            }
            f.Runtime.RunFrame();
            shown = f.Runtime.FindObjectOfType<SharedBattleView>()!.CurrentNotice();
        }

        var (a, b) = VersusRig.Play(link.Url, service.Url, Options("ANN", Ann), Options("BOB", Bob));
        output.WriteLine($"ANN: {string.Join(" | ", a.Lines())}");
        output.WriteLine($"BOB: {string.Join(" | ", b.Lines())}");

        Assert.Equal("ANN WON", b.ResultLine);
        Assert.True(heard, "BOB's device never heard of ANN's drop");
        Assert.Null(shown);
    }

    HeadlessVersusOptions Options(string name, Action<HeadlessVersusFrame> eachFrame, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        string folder = VersusRig.Folder(test, name);
        output.WriteLine($"{name}'s log: {Path.Combine(folder, "spherefront.log")}");
        return new HeadlessVersusOptions
        {
            Name = name,
            EachFrame = eachFrame,
            DataDirectory = folder,
            InfoLog = true,
            WallClockLimit = TimeSpan.FromMinutes(3),
        };
    }
}
