/*
 * Checks how the battle scene opens and how its interface fits the screen. One class follows the
 * pause and help flags to the GameSimulation host for each way of opening, the other the shortened
 * rectangle of the interface on narrow screens. A test makes a runtime, registers its scenes, asks
 * for a battle, then runs frames before it looks at the outcome. The real battle also needs
 * GameRuntimeOptions in Services first; the exact-ratio test builds a small scene of its own under
 * the name GameScene instead.
 */
using System.Globalization;
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Scenes;

/// <summary>
/// The two flags travel together here: true by default and for plain engine loads, false after
/// BattleRestart.
/// </summary>
public class GameSceneControllerTests
{
    /// <summary>
    /// The text of a row is matched by the switch in the test below, so a new row needs a case with
    /// the same text. Without one nothing opens, and the check fails on a null reading.
    /// </summary>
    public static TheoryData<string, bool> Openings => new()
    {
        { "queue with default settings", true },
        { "restart", false },
        { "engine load of LevelDefault", true },
        { "engine load of GameScene", true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Controller_hands_the_flags_to_the_host_before_it_starts(string opening, bool expected)
    {
        using var runtime = GameTestRuntime.Create();
        GameScenes.Register(runtime.Scenes.Catalog);
        // Services is reached statically and can still hold what an earlier test put there, so a
        // fresh set of options goes in before the battle opens.
        Services.Set(new GameRuntimeOptions());

        // Loaded notices come after every object of the scene woke and before any of them started.
        (bool paused, bool help, bool started)? atWake = null;
        runtime.Scenes.SceneLoaded += (scene, _) =>
        {
            var host = runtime.FindObjectOfType<GameSimulation>()!;
            // The third value tells whether the host already has its world, that is, whether it
            // has started. It must be false here, or the flags would have come too late to matter.
            atWake = (host.startPaused, host.showHelpMessages, host.GetWorld() != null);
        };

        switch (opening)
        {
            case "queue with default settings": SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings()); break;
            case "restart": BattleRestart.Reopen(); break;
            case "engine load of LevelDefault": runtime.Scenes.LoadSceneAsync("LevelDefault"); break;
            case "engine load of GameScene": runtime.Scenes.LoadSceneAsync("GameScene"); break;
        }
        runtime.RunFrames(2);

        // For the restart row this expects (false, false, false). A reading that was never taken
        // stays null and fails as well.
        Assert.Equal((expected, expected, false), atWake);
        Assert.NotNull(runtime.FindObjectOfType<GameSimulation>()!.GetWorld());
        Assert.Empty(SceneQueueWarnings.Of(GameTestRuntime.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void Restart_replaces_a_running_battle_with_one_unpaused_and_without_help()
    {
        using var runtime = GameTestRuntime.Create();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(3);
        var first = runtime.FindObjectOfType<GameSimulation>()!;
        // The first battle has to be paused, otherwise the unpaused one below would not show that
        // the restart changed anything.
        Assert.True(first.startPaused);

        BattleRestart.Reopen();
        runtime.RunFrames(2);

        // Single shows that the old host is gone, NotSame that the one left is not the old one
        // used again.
        var second = Assert.Single(runtime.FindObjectsOfType<GameSimulation>());
        Assert.NotSame(first, second);
        Assert.False(second.startPaused);
        Assert.False(second.showHelpMessages);
        Assert.Equal(new[] { "GameScene" }, runtime.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Settings_defaults_are_both_true()
    {
        var settings = new GameSceneSettings();
        Assert.True(settings.startPaused);
        Assert.True(settings.showHelpMessages);
        Assert.Equal("Stranger", new WelcomeSceneSettings().PlayerName);
        Assert.Equal("Ann", new WelcomeSceneSettings("Ann").PlayerName);
    }
}

/// <summary>
/// The aspect is width divided by height, and a screen counts as a phone when the controller's
/// ratio is at least that large.
/// </summary>
public class GameScenePhoneAspectTests
{
    const string PHONE_MESSAGE = "This is probably a phone, so applying bottom offset... target aspect: ";

    // The battle's own scene: its HUD's shortened rectangle is the one around the build bar.
    public static TheoryData<int, int, bool> Screens => new()
    {
        { 1080, 1920, true },   // 0.5625, narrower than a phone's 0.566
        { 1536, 2048, false },  // 0.75, a tablet
        { 540, 960, true },     // the default window
        { 960, 540, false },    // landscape
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_battle_lifts_its_bottom_interface_on_phone_narrow_screens(int width, int height, bool lifted)
    {
        // Built by hand because the screen size goes in through the backend. The log is captured
        // so that the info message can be read back below.
        using var runtime = new EngineRuntime(new NullBackend(width, height), new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0 });
        runtime.MakeCurrent();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(2);

        var controller = runtime.FindObjectOfType<GameSceneController>()!;
        var rect = controller.ScreenUiToShorten!;
        Assert.Equal(BattleHud.SCREEN_UI_NAME, rect.SceneObject.Name);
        // The battle scene sets its own extra space (the field's default is the controller's).
        float space = controller.PhoneExtraEmptySpace;
        Assert.Equal(GameScenes.PHONE_EXTRA_EMPTY_SPACE, space);
        // Moving up by half the space while shrinking by all of it keeps the top edge in place,
        // with the pivot in the middle, and lifts only the bottom. A space of 80 gives a position
        // of 40 and a size change of -80.
        Assert.Equal(lifted ? new Vector2(0f, space * 0.5f) : Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(lifted ? new Vector2(0f, -space) : Vector2.Zero, rect.SizeDelta);
        var info = GameTestRuntime.Messages(LogLevel.Info).Where(m => m.StartsWith(PHONE_MESSAGE)).ToList();
        if (lifted)
        {
            // The ratio comes first, then the screen's own aspect: 1080 by 1920 gives "0.5660378
            // >= 0.5625". The invariant culture keeps the decimal point on every machine.
            string expected = string.Format(CultureInfo.InvariantCulture, "{0} >= {1}", 0.5660378f, (float)width / height);
            Assert.Equal(PHONE_MESSAGE + expected, Assert.Single(info));
        }
        else Assert.Empty(info);
    }

    [Fact]
    public void An_aspect_exactly_at_the_phone_ratio_counts_as_a_phone()
    {
        using var runtime = new EngineRuntime(new NullBackend(540, 960), new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0 });
        runtime.MakeCurrent();
        RectTransform? shortened = null;
        // Takes the name GameScene, so the queue's request below builds this small scene and the
        // ratio can be set to the exact aspect.
        runtime.Scenes.Catalog.Register("GameScene", ctx =>
        {
            var controller = ctx.CreateObject("Controller").AddComponent<GameSceneController>();
            // 540 / 960 is exactly 0.5625 in floating point.
            controller.PhoneAspectRatio = 0.5625f;
            controller.PhoneExtraEmptySpace = 80f;
            var canvas = UiFactory.CreateCanvas("Canvas");
            shortened = UiFactory.Rect("Shortened", canvas.Transform);
            shortened.Stretch();
            shortened.AnchoredPosition = new Vector2(12f, 0f);
            shortened.SizeDelta = new Vector2(-30f, 0f);
            controller.ScreenUiToShorten = shortened;
        });
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(2);

        // Only the vertical parts change.
        Assert.Equal(new Vector2(12f, 40f), shortened!.AnchoredPosition);
        // The space of 80 gives 40 and -80 in the vertical parts, while the 12 and -30 set
        // beforehand must come through untouched.
        Assert.Equal(new Vector2(-30f, -80f), shortened.SizeDelta);
    }
}
