/*
 * Checks when the debug panel is created: the start-up hook runs against registered launch
 * options, and the panel must exist only with the flag set and a window present. Where it exists,
 * it must also outlive a scene change.
 */
using Game;
using UDM;

namespace Spherefront.Game.Tests.Debug;

public sealed class DebugMenuPreloadingTests
{
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    public void The_panel_is_made_only_with_the_flag_whatever_the_build_and_never_headless(bool flag, bool headless, bool made)
    {
        using var runtime = GameTestRuntime.Create();
        runtime.SetService(new LaunchOptions { DebugMenu = flag, Headless = headless });
        // The launch options are registered before this call, so the hook finds them.
        DebugMenuPreloading.BeforeSceneLoad();
        runtime.RunFrames(2);
        var controller = runtime.FindObjectOfType<DebugMenuController>();
        Assert.Equal(made, controller != null);
        Assert.Equal(made, DebugMenuPreloading.IsDebugMenuEnabled);
        if (controller == null) return;
        // It survives a scene load, closed, with its button showing.
        runtime.Scenes.Catalog.Register("Empty Scene", _ => { });
        runtime.Scenes.LoadSceneAsync("Empty Scene");
        runtime.RunFrames(3);
        // Comparing the instance rules out a panel that was destroyed with the scene and made
        // anew.
        Assert.Same(controller, runtime.FindObjectOfType<DebugMenuController>());
        Assert.False(controller.IsDebugMenuShown());
        Assert.True(controller.DebugButton!.ActiveInHierarchy);
        Assert.Equal(flag, controller.LogLayout);
    }
}
