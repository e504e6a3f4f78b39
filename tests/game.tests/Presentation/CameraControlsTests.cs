/*
 * Covers who supplies the camera rig's input axes while a battle runs, and the restart key. Each
 * test registers the game scenes and options, queues the game scene and runs three frames so that
 * the battle exists before it is looked up. The axis provider is static, so it outlives a single
 * runtime; a battle installs its own provider and must hand the previous one back when it is torn
 * down.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.Platform;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Presentation;

[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class CameraRigInputCollection
{
    /// <summary>The camera rig's axis provider is one for the whole process: battles that install theirs run alone.</summary>
    public const string NAME = "Camera rig input (serial)";
}

/// <summary>
/// Joining the collection keeps these tests from running beside others that would replace the same
/// static provider.
/// </summary>
[Collection(CameraRigInputCollection.NAME)]
public class CameraControlsTests
{
    [Fact]
    public void The_globe_drag_feeds_the_camera_axes_at_25_canvas_units_per_axis_unit()
    {
        using var runtime = GameTestRuntime.Create();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(3);
        var host = runtime.FindObjectOfType<GameSimulation>()!;
        var area = (InputArea)host.InterfaceLinking.cameraJoystick!;
        // The provider is a delegate, and its target is the controls object it is bound to; this
        // is how the test gets hold of the battle's own instance.
        var controls = CameraRigInput.AxisProvider?.Target as SLocalPlayerCameraControls;
        Assert.NotNull(controls);

        // In canvas units: 50 pixels on a half-scale canvas is 100 units, four axis units.
        area.Drag(0, new Vector2(60f, 10f), new Vector2(50f, -25f));
        // Run by hand, so the drag is turned into axis values without a whole frame passing. The
        // vertical -25 pixels become -50 units and so -2. Other axes, such as Horizontal, still
        // come from the runtime's input.
        controls!.Run();
        Assert.Equal(4f, CameraRigInput.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, CameraRigInput.GetAxis("Mouse Y"), 4);
        Assert.Equal(runtime.Input.GetAxis("Horizontal"), CameraRigInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void R_restarts_the_battle_unpaused_without_help_and_the_new_battle_owns_the_axes()
    {
        using var runtime = GameTestRuntime.Create();
        var backend = (NullBackend)runtime.Backend;
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(3);
        var first = runtime.FindObjectOfType<GameSimulation>()!;
        var firstControls = CameraRigInput.AxisProvider?.Target;
        Assert.True(first.startPaused);

        // The key is held for one frame and then released, so the restart is asked for once. The
        // following frames let the new battle replace the old one.
        backend.PressKey(Key.R);
        runtime.RunFrame();
        backend.ReleaseKey(Key.R);
        runtime.RunFrames(3);

        var second = runtime.FindObjectOfType<GameSimulation>()!;
        Assert.NotSame(first, second);
        Assert.False(second.startPaused);
        Assert.False(second.showHelpMessages);
        var secondControls = CameraRigInput.AxisProvider?.Target;
        Assert.IsType<SLocalPlayerCameraControls>(secondControls);
        Assert.NotSame(firstControls, secondControls);
    }

    [Fact]
    public void Tearing_the_battle_down_gives_the_axes_back()
    {
        using var runtime = GameTestRuntime.Create();
        Func<string, float> before = _ => 7f;
        // A recognisable provider is installed before the battle, so the test can tell a true
        // restoration from a provider that was merely cleared.
        CameraRigInput.AxisProvider = before;
        GameScenes.Register(runtime.Scenes.Catalog);
        runtime.Scenes.Catalog.Register("Empty", ctx => ctx.CreateObject("Nothing"));
        Services.Set(new GameRuntimeOptions());
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(3);
        // Makes sure the battle really took the axes over; without this the final check could pass
        // with nothing ever replaced.
        Assert.NotSame(before, CameraRigInput.AxisProvider);

        runtime.Scenes.LoadSceneAsync("Empty");
        runtime.RunFrames(2);
        Assert.Same(before, CameraRigInput.AxisProvider);
        // The static provider would otherwise carry this test's delegate into later tests.
        CameraRigInput.AxisProvider = null;
    }
}
