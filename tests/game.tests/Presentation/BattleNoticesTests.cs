/*
 * Lays the shared battle's notices over the real battle HUD and plays saved replays through to
 * their result card. The layout test shows each notice in turn, turns its box into a pixel
 * rectangle with PixelsOf and holds it against the safe area and, through Overlap, the HUD parts.
 * The replay tests write a file with OpenReplay, which then opens the battle with a request naming
 * that file, and read the scene afterwards. The runtime is declared inside the try block, so it is
 * disposed before the finally block deletes the folder.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Presentation;

/// <summary>A shared battle's card and pill over the real battle HUD, at both orientations.</summary>
public class BattleNoticesTests
{
    // The longest texts the battle shows: two full configuration fingerprints, and three long names.
    static readonly Notice s_stop = new("Your battle configuration differs from the room's (0123456789abcdef, the room fedcba9876543210); the battle cannot start.", "CANNOT START");
    /// <summary>
    /// Given no title, unlike the notice above; the layout test expects this one in the pill and
    /// the titled one in the card.
    /// </summary>
    static readonly Notice s_wait = new("Waiting for Bartholomew, Alexandria, Maximilian…");

    /// <summary>
    /// Builds the rectangle from two opposite corners, 0 as the lower left and 2 as the upper
    /// right, which holds only while the box is not rotated. Y grows upwards, as the safe area
    /// check below relies on.
    /// </summary>
    static Rect PixelsOf(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: one ending at x 10
    /// and one starting at x 10 give 10 &lt; 10, which is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(540, 960, "0,0,0,0")]
    [InlineData(960, 540, "0,0,0,0")]
    [InlineData(540, 960, "0,0,40,60")]
    [InlineData(960, 540, "60,60,30,0")]
    public void Card_and_pill_lie_in_the_safe_area_clear_of_the_hud_with_their_text_fitting_at_a_readable_size(int width, int height, string insets)
    {
        var safe = SafeAreaInsets.Parse(insets);
        using var runtime = BattleHudTests.OpenBattle(width, height, safe);
        var hud = runtime.Find(BattleHud.CANVAS_NAME)!.GetComponent<Canvas>()!;
        bool left = false;
        var notices = BattleNotices.Build(hud, () => left = true);
        // Looked up before a notice is shown and kept, so its own active flag can be read while it
        // is hidden.
        var hints = hud.Transform.Find(BattleHud.SCREEN_UI_PATH + "/" + BattleScreens.HELP_MESSAGES_NAME)!.SceneObject;
        // The HUD is measured once, before the first notice, and both boxes are compared with
        // these same rectangles.
        var hudParts = new List<(string, Rect)> { ("top bar", PixelsOf((RectTransform)hud.Transform.Find(BattleHud.SAFE_AREA_NAME + "/Top Bar")!)) };
        hudParts.AddRange(runtime.FindObjectOfType<BuildBarLayout>()!.Icons.Select(i => ($"icon {i.SceneObject.Name}", PixelsOf(i))));

        // Both notices go through the same instance without clearing in between, so the second
        // round also covers the change from card to pill.
        foreach (var (notice, boxName) in new[] { (s_stop, BattleNotices.CARD_NAME), (s_wait, BattleNotices.PILL_NAME) })
        {
            notices.Show(notice);
            runtime.RunFrames(2);
            var box = (RectTransform)hud.Transform.Find($"{BattleNotices.NAME}/{BattleHud.SAFE_AREA_NAME}/{boxName}")!;
            Assert.True(box.SceneObject.ActiveInHierarchy, boxName);
            var at = PixelsOf(box);
            // Half a pixel of slack on each side absorbs rounding: with no insets on a screen 540
            // wide, the right edge may reach 540.5.
            Assert.True(at.XMin >= safe.Left - 0.5f && at.XMax <= width - safe.Right + 0.5f && at.YMin >= safe.Bottom - 0.5f && at.YMax <= height - safe.Top + 0.5f,
                $"{boxName} at {at} leaves the safe area");
            foreach (var (part, rect) in hudParts) Assert.False(Overlap(at, rect), $"{boxName} at {at} covers the {part} at {rect}");
            Assert.False(hints.ActiveSelf, "the hints should step aside");

            var message = box.Find("Message")!.SceneObject.GetComponent<Text>()!;
            Assert.Equal(notice.Message, message.Value);
            var room = message.RectTransform.Rect;
            Assert.True(message.PreferredHeight <= room.Height + 0.5f, $"{boxName}: {message.PreferredHeight:0} units of text in {room.Height:0}");
            // Font size is in canvas units, so the scale factor turns it into screen pixels: size
            // 36 at a scale of 0.5 gives 18, which just passes.
            float pixels = message.FontSize * hud.ScaleFactor;
            Assert.True(pixels >= 18f, $"{boxName}'s text is {pixels:0.#} px");
        }

        // Only the card, where the battle cannot go on, has a way out.
        notices.Show(s_stop);
        runtime.RunFrames(1);
        var leave = runtime.Find(BattleNotices.LEAVE_BUTTON_NAME)!.GetComponent<Button>()!;
        // Invoking the click event directly runs the callback handed to Build, which sets the flag
        // checked next.
        leave.OnClick.Invoke();
        Assert.True(left);
        notices.Show(s_wait);
        Assert.False(leave.SceneObject.ActiveInHierarchy);

        notices.Show(null);
        Assert.True(hints.ActiveSelf);
        // Accepts a pill that is not found as well as one that is found but inactive.
        Assert.False(runtime.Find(BattleNotices.PILL_NAME)?.ActiveInHierarchy ?? false);
    }

    /// <summary>
    /// Shorthand for a replay saved by side 1.
    /// </summary>
    static EngineRuntime OpenReplay(string dir, string configFingerprint, params TimedCommand[] commands) => OpenReplay(dir, configFingerprint, 1, commands);

    /// <param name="side">The side of the device that saved it: the one the replay shows as "YOU".</param>
    static EngineRuntime OpenReplay(string dir, string configFingerprint, int side, params TimedCommand[] commands)
    {
        string path = Path.Combine(dir, "replay.json");
        // The folder must exist already, and the file is written before the battle opens because
        // the request carries only its path.
        BattleReplayFile.Write(path, new BattleReplay(7, configFingerprint, side, ["Ann", "Bob"], commands, 600, null, "0-00000000"));
        return BattleHudTests.OpenBattle(540, 960, prepare: r => r.SetService(new ReplayRequest(path)));
    }

    [Fact]
    public void A_replay_is_watched_without_build_icons_or_build_hint_and_ends_on_a_result_card_that_watches_it_again()
    {
        string dir = Directory.CreateTempSubdirectory("spherefront-replay-").FullName;
        try
        {
            // The fingerprint of the configuration loaded now, so that the replay matches and no
            // notice comes up; the last test shows what a different one does.
            string config = BattleConfigFingerprint.Of(BattleContent.LoadConfig());
            // Side 2 leaves at tick 30 and the replay belongs to side 1, so the card reads as a
            // win. The log line expected below names tick 31, one after the command.
            using var runtime = OpenReplay(dir, config, new TimedCommand(30, BattleCommand.Leave(2)));
            var view = runtime.FindObjectOfType<SharedBattleView>()!;
            Assert.Null(view.Notices!.Shown);
            Assert.Null(runtime.Find(BattleHud.BUILD_BAR_NAME));
            Assert.Null(runtime.Find(BattleScreens.BUILD_HELP_NAME));
            Assert.NotNull(runtime.Find(BattleScreens.ROTATE_HELP_NAME));
            Assert.NotNull(runtime.Find(ReplayDress.TAG_NAME));

            runtime.RunFrames(120);
            var continueButton = runtime.Find(BattleScreens.CONTINUE_BUTTON_NAME);
            Assert.NotNull(continueButton);
            Assert.Equal(ReplayDress.WATCH_AGAIN, continueButton.GetComponentInChildren<Text>()!.Value);
            Assert.Contains(GameTestRuntime.Messages(LogLevel.Info), m => m.StartsWith("[Versus] Replay ended at tick 31: YOU WON", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_second_sides_result_card_shows_its_own_figures_under_you_in_its_own_colour()
    {
        string dir = Directory.CreateTempSubdirectory("spherefront-replay-").FullName;
        try
        {
            // Side 2 drops three factories on its own half before side 1 gives up.
            var commands = new[] { -60f, 0f, 60f }
                .Select((longitude, i) => new TimedCommand(5 + i, BattleCommand.PlaceFactory(2, (UnitType)i, OnOwnHalfOfSide2(longitude))))
                .Append(new TimedCommand(60, BattleCommand.Leave(1)))
                .ToArray();
            // The index i sets both tick and unit type, so the three factories come at ticks 5, 6
            // and 7, each of a different type. Side 1 leaves at tick 60, which makes the saving
            // side, 2, the winner.
            using var runtime = OpenReplay(dir, BattleConfigFingerprint.Of(BattleContent.LoadConfig()), 2, commands);
            runtime.RunFrames(150);

            var figures = runtime.FindObjectOfType<ResultFigures>()!;
            Assert.Equal(3, figures.Tally.FactoriesBuilt(2));
            Assert.Equal(0, figures.Tally.FactoriesBuilt(1));
            // The tally is indexed by side, the card's columns by whose device saved the replay.
            // With 3 against 0, swapped columns would show up here.
            Assert.Equal("3", figures.Own[0]!.Value);
            Assert.Equal("0", figures.Other[0]!.Value);
            Assert.Equal(BattleTemplates.TeamColor(2), figures.OwnHeading!.Color);
            Assert.Equal(BattleTemplates.TeamColor(1), figures.OtherHeading!.Color);
            Assert.Equal("YOU WON", runtime.FindObjectOfType<ResultScreen>()!.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // Side 2's half is the upper one (y above 0), its base at the north pole.
    static Vector3 OnOwnHalfOfSide2(float longitudeDegrees)
    {
        float lat = 40f * MathF.PI / 180f, lon = longitudeDegrees * MathF.PI / 180f;
        // The squares of the three factors add up to 1, so the point lies on the surface.
        // Longitude 0 gives (0, 0.643, -0.766) times the radius; 60 degrees moves x to 0.663 and z
        // to -0.383, with y unchanged.
        return new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), -MathF.Cos(lat) * MathF.Cos(lon)) * BattleScene.GLOBE_RADIUS;
    }

    [Fact]
    public void A_replay_saved_with_another_configuration_opens_behind_a_card_that_says_so()
    {
        string dir = Directory.CreateTempSubdirectory("spherefront-replay-").FullName;
        try
        {
            // No commands are needed, as the notice is expected as soon as the battle is open; the
            // test runs no frames of its own.
            using var runtime = OpenReplay(dir, "0000000000000000");
            var shown = runtime.FindObjectOfType<SharedBattleView>()!.Notices!.Shown;
            Assert.NotNull(shown);
            Assert.True(shown.Value.Blocking);
            // The message has to quote the fingerprint stored in the file; the bracket is left
            // open so that the text after it may vary.
            Assert.Contains("another battle configuration (0000000000000000", shown.Value.Message);
            Assert.True(runtime.Find(BattleNotices.LEAVE_BUTTON_NAME)!.ActiveInHierarchy);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
