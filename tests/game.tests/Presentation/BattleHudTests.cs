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
    static EngineRuntime OpenBattle(int width, int height)
    {
        var runtime = new EngineRuntime(new NullBackend(width, height),
            new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0 });
        runtime.MakeCurrent();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(5);
        return runtime;
    }

    [Fact]
    public void The_icons_live_on_linked_to_their_buttons_and_the_top_bar_names_the_sides()
    {
        using var runtime = OpenBattle(540, 960);
        var ui = runtime.FindObjectOfType<GameSimulation>()!.interfaceLinking;
        var icons = new[] { (ui.soldierButton, UnitType.Soldier), (ui.tankButton, UnitType.Tank), (ui.droneButton, UnitType.Drone) };
        foreach (var (view, type) in icons)
        {
            var icon = Assert.IsType<DraggableUnitIcon>(view);
            Assert.False(icon.SceneObject.IsDestroyed);
            Assert.True(icon.TryGetEcsEntity(out var entity));
            Assert.Equal(type, entity.Get<CBuildingButton>().unitType);
            Assert.NotNull(icon.fill);
        }
        Assert.IsType<InputArea>(ui.cameraJoystick);
        Assert.IsType<GlobeCameraView>(ui.freeCamera);
        Assert.False(ui.floatingHand!.SceneObject.ActiveSelf);

        var panels = runtime.FindObjectsOfType<BaseHealthUi>();
        Assert.Equal(2, panels.Length);
        Assert.All(panels, p => Assert.True(p.initialised));
        Assert.Contains(panels, p => p.playerName!.Value == "YOU");
        Assert.Contains(panels, p => p.playerName!.Value != "YOU" && p.playerName.Value.Length > 0);
        Assert.Empty(GameTestRuntime.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(960, 540, true)]
    public void The_build_icons_run_along_the_bottom_in_portrait_and_down_the_right_in_landscape(int width, int height, bool landscape)
    {
        using var runtime = OpenBattle(width, height);
        var layout = runtime.FindObjectOfType<BuildBarLayout>()!;
        Assert.Equal(landscape, layout.landscape);
        var centres = layout.icons.Select(i => i.Position).ToArray();
        // Portrait: one row, left to right. Landscape: one column at the right edge, top to bottom.
        for (int i = 1; i < centres.Length; i++)
        {
            if (landscape)
            {
                Assert.Equal(centres[0].X, centres[i].X, 2);
                Assert.True(centres[i].Y < centres[i - 1].Y);
            }
            else
            {
                Assert.Equal(centres[0].Y, centres[i].Y, 2);
                Assert.True(centres[i].X > centres[i - 1].X);
            }
        }
        if (landscape) Assert.True(centres[0].X > width * 0.75f, $"column at x {centres[0].X}");
        // On a phone-narrow portrait screen the battle lifts its bottom interface by 200 canvas units (100 px here).
        else Assert.True(centres[0].Y < height * 0.3f, $"row at y {centres[0].Y}");
    }
}
