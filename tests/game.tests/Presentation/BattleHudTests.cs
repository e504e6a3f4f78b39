/*
 * Opens the battle scene on a null backend and checks its interface: the links from icons to
 * entities, the health panels, the build bar's direction and the fit inside the safe area. Each
 * test gets a runtime of its own from OpenBattle, which registers scenes and services, asks for
 * the battle and runs a few frames. The tests then look up live scene objects in that runtime and
 * read their state. The caller owns the runtime and disposes it with a using.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Engine.UI;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Presentation;

/// <summary>The battle scene as the app opens it, on a null backend.</summary>
public class BattleHudTests
{
    /// <param name="prepare">Runs before the battle opens: the services a command line would register.</param>
    internal static EngineRuntime OpenBattle(int width, int height, SafeAreaInsets? insets = null, Action<EngineRuntime>? prepare = null)
    {
        // The fixed frame time makes each frame count as 1/60 s however fast the test runs, so the
        // five frames below are about 0.08 s of game time.
        var runtime = new EngineRuntime(new NullBackend(width, height),
            new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0, SafeArea = insets });
        // Comes before the scene switch, which is a static call and is not told which runtime to
        // use.
        runtime.MakeCurrent();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        // Runs after the default options are set and before the battle is asked for, so the scene
        // starts with what the callback registered.
        prepare?.Invoke(runtime);
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(5);
        return runtime;
    }

    [Fact]
    public void The_icons_live_on_linked_to_their_buttons_and_the_top_bar_names_the_sides()
    {
        using var runtime = OpenBattle(540, 960);
        var ui = runtime.FindObjectOfType<GameSimulation>()!.InterfaceLinking;
        var icons = new[] { (ui.soldierButton, UnitType.Soldier), (ui.tankButton, UnitType.Tank), (ui.droneButton, UnitType.Drone) };
        foreach (var (view, type) in icons)
        {
            var icon = Assert.IsType<DraggableUnitIcon>(view);
            Assert.False(icon.SceneObject.IsDestroyed);
            // Follows each icon to its entity and compares the unit type there, so two buttons
            // linked the wrong way round fail here.
            Assert.True(icon.TryGetEcsEntity(out var entity));
            Assert.Equal(type, entity.Get<CBuildingButton>().unitType);
            Assert.NotNull(icon.Fill);
        }
        Assert.IsType<InputArea>(ui.cameraJoystick);
        Assert.IsType<GlobeCameraView>(ui.freeCamera);
        Assert.False(ui.floatingHand!.SceneObject.ActiveSelf);

        var panels = runtime.FindObjectsOfType<BaseHealthUi>();
        Assert.Equal(2, panels.Length);
        Assert.All(panels, p => Assert.True(p.Initialised));
        Assert.Contains(panels, p => p.PlayerName!.Value == "YOU");
        // With exactly two panels, this and the line above leave one for the player and one for a
        // named opponent.
        Assert.Contains(panels, p => p.PlayerName!.Value != "YOU" && p.PlayerName.Value.Length > 0);
        Assert.Empty(GameTestRuntime.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(960, 540, true)]
    public void The_build_icons_run_along_the_bottom_in_portrait_and_down_the_right_in_landscape(int width, int height, bool landscape)
    {
        using var runtime = OpenBattle(width, height);
        var layout = runtime.FindObjectOfType<BuildBarLayout>()!;
        Assert.Equal(landscape, layout.Landscape);
        // Keeps the order of the layout's icons: the loop compares neighbours, so a reversed bar
        // fails even if it is straight.
        var centres = layout.Icons.Select(i => i.Position).ToArray();
        // Portrait: one row, left to right. Landscape: one column at the right edge, top to bottom.
        for (int i = 1; i < centres.Length; i++)
        {
            if (landscape)
            {
                Assert.Equal(centres[0].X, centres[i].X, 2);
                // Y grows upwards, so going down the column means a smaller Y.
                Assert.True(centres[i].Y < centres[i - 1].Y);
            }
            else
            {
                Assert.Equal(centres[0].Y, centres[i].Y, 2);
                Assert.True(centres[i].X > centres[i - 1].X);
            }
        }
        // At 960 wide the column must lie beyond x 720; in portrait, at 960 high, the row must lie
        // below y 288.
        if (landscape) Assert.True(centres[0].X > width * 0.75f, $"column at x {centres[0].X}");
        // On a phone-narrow portrait screen the battle lifts its bottom interface a little (30 px here).
        else Assert.True(centres[0].Y < height * 0.3f, $"row at y {centres[0].Y}");
    }

    [Theory]
    [InlineData(540, 960, "0,0,40,60")]
    [InlineData(960, 540, "60,60,30,0")]
    public void With_a_notch_every_control_of_every_battle_screen_lies_in_the_safe_area(int width, int height, string insets)
    {
        var safe = SafeAreaInsets.Parse(insets);
        using var runtime = OpenBattle(width, height, safe);
        var ui = runtime.FindObjectOfType<GameSimulation>()!.InterfaceLinking;
        // Every screen at once: the play cover, the pause card, the result card and both hints.
        ui.preFightPlayButton!.SceneObject.SetActive(true);
        runtime.FindObjectOfType<PauseCard>()!.Open();
        ui.resultScreen!.SceneObject.SetActive(true);
        // One second of fixed game time passes with every screen open before anything is measured.
        runtime.RunFrames(60);

        var hud = runtime.Find(BattleHud.CANVAS_NAME)!;
        var corners = new Vector3[4];
        int checkedCount = 0;
        foreach (var graphic in hud.GetComponentsInChildren<Graphic>())
        {
            // Corner 0 is read as the lower left and corner 2 as the upper right; the one array is
            // refilled for each graphic.
            graphic.RectTransform.GetWorldCorners(corners);
            float x0 = corners[0].X, y0 = corners[0].Y, x1 = corners[2].X, y1 = corners[2].Y;
            // Covers, veils and the globe's touch area fill the screen on purpose.
            if (x0 <= 0.5f && y0 <= 0.5f && x1 >= width - 0.5f && y1 >= height - 0.5f) continue;
            checkedCount++;
            string where = $"{graphic.SceneObject.Name} ({graphic.GetType().Name}) at {x0:0.#},{y0:0.#}..{x1:0.#},{y1:0.#}";
            // Half a pixel of slack absorbs rounding: with a left inset of 60, a control may start
            // at 59.5.
            Assert.True(x0 >= safe.Left - 0.5f && x1 <= width - safe.Right + 0.5f, where);
            Assert.True(y0 >= safe.Bottom - 0.5f && y1 <= height - safe.Top + 0.5f, where);
        }
        // Without this count the test would pass when the loop found nothing, or skipped
        // everything as full-screen.
        Assert.True(checkedCount > 20, $"only {checkedCount} controls checked");
    }
}
