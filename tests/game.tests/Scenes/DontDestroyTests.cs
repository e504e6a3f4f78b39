/*
 * Checks that a DontDestroy object outlives scene changes and that a later copy of it gives way.
 * Each test registers small scenes, loads them and runs frames so the load and the removal of
 * extra copies can finish.
 */
using Game;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Scenes;

public class DontDestroyTests
{
    static void KeeperScene(SceneBuildContext ctx)
    {
        ctx.CreateObject("Keeper").AddComponent<DontDestroy>();
        ctx.CreateObject("Scenery");
    }

    [Fact]
    public void Reloading_the_scene_leaves_exactly_one_kept_object()
    {
        using var runtime = GameTestRuntime.Create();
        runtime.Scenes.Catalog.Register("Keep", KeeperScene);
        runtime.Scenes.Catalog.Register("Elsewhere", ctx => ctx.CreateObject("Other"));

        runtime.Scenes.LoadSceneAsync("Keep");
        runtime.RunFrames(2);
        // This instance is held as the reference: every later load of Keep builds another Keeper,
        // and the final check needs the old one to win.
        var survivor = Assert.Single(runtime.FindObjectsOfType<DontDestroy>());

        runtime.Scenes.LoadSceneAsync("Elsewhere");
        runtime.RunFrames(2);
        runtime.Scenes.LoadSceneAsync("Keep");
        runtime.RunFrames(2);
        runtime.Scenes.LoadSceneAsync("Keep");
        runtime.RunFrames(2);

        Assert.Same(survivor, Assert.Single(runtime.FindObjectsOfType<DontDestroy>()));
        Assert.Same(runtime.Scenes.KeepAliveScene, survivor.SceneObject.Scene);
        // Scenery has no DontDestroy, so finding it proves that Keep really was built again.
        Assert.NotNull(runtime.Find("Scenery"));
    }

    [Fact]
    public void Two_fresh_copies_in_one_scene_keep_one()
    {
        using var runtime = GameTestRuntime.Create();
        runtime.Scenes.Catalog.Register("Twice", ctx =>
        {
            ctx.CreateObject("Keeper").AddComponent<DontDestroy>();
            ctx.CreateObject("Keeper").AddComponent<DontDestroy>();
            // Copies are told apart by object name, so Lamp stays although it carries the same
            // component.
            ctx.CreateObject("Lamp").AddComponent<DontDestroy>();
        });
        runtime.Scenes.LoadSceneAsync("Twice");
        runtime.RunFrames(2);

        var kept = runtime.FindObjectsOfType<DontDestroy>();
        Assert.Equal(new[] { "Keeper", "Lamp" }, kept.Select(k => k.SceneObject.Name).Order());
    }
}
