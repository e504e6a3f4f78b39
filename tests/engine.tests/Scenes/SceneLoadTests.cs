/*
 * Scenes are registered as builder functions in a catalog, loaded or unloaded through requests,
 * and the requests are carried out when a frame runs. Most tests share Setup, which logs component
 * hooks and scene events in one list, so their relative order can be checked. A single load
 * replaces the loaded scenes and changes the active one; an additive load does neither. Objects
 * marked as kept alive move to a scene of their own and outlast single loads.
 */
namespace Spherefront.Engine.Tests;

public class SceneLoadTests
{
    /// <summary>
    /// Log and Partner are set after AddComponent. An Awake that ran inside AddComponent would find
    /// Log null and write nothing, so a logged Awake line shows that waking came later.
    /// </summary>
    sealed class Probe : ViewComponent
    {
        public List<string>? Log;
        public SceneObject? Partner;
        protected override void Awake() => Log?.Add($"{SceneObject.Name}:Awake partner={Partner?.Name ?? "none"}");
        protected override void OnDestroy() => Log?.Add($"{SceneObject.Name}:OnDestroy");
    }

    /// <summary>
    /// Registers Menu, Game and Popup in this order, which gives them the build indices 0, 1 and 2.
    /// The listeners are attached before any load, so the log also shows the unloading of the
    /// initial scene, "Untitled".
    /// </summary>
    static (EngineRuntime rt, List<string> log) Setup()
    {
        var rt = TestRuntime.Create();
        var log = new List<string>();
        // Only the A object carries a Probe; B is there as its partner and leaves no lines in the
        // log.
        void Build(SceneBuildContext ctx, string name)
        {
            var a = ctx.CreateObject(name + "A");
            var b = ctx.CreateObject(name + "B");
            var p = a.AddComponent<Probe>();
            p.Log = log;
            p.Partner = b;
        }
        rt.Scenes.Catalog.Register("Menu", ctx => Build(ctx, "menu"));
        rt.Scenes.Catalog.Register("Game", ctx => Build(ctx, "game"));
        rt.Scenes.Catalog.Register("Popup", ctx => Build(ctx, "popup"));
        rt.Scenes.SceneLoaded += (s, m) => log.Add($"loaded {s.Name} {m}");
        rt.Scenes.SceneUnloaded += s => log.Add($"unloaded {s.Name}");
        rt.Scenes.ActiveSceneChanged += (a, b) => log.Add($"active {a.Name}->{b.Name}");
        return (rt, log);
    }

    [Fact]
    public void A_single_load_happens_at_the_end_of_the_frame_and_wakes_objects_after_the_build()
    {
        var (rt, log) = Setup();
        var op = rt.Scenes.LoadSceneAsync("Menu")!;
        // The call merely queues the load; nothing is built until the frame below.
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        bool completed = false;
        op.Completed += _ => completed = true;
        rt.RunFrame();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        // Awake sees fields the builder set after AddComponent.
        Assert.Equal(["unloaded Untitled", "menuA:Awake partner=menuB", "active Untitled->Menu", "loaded Menu Single"], log);
        Assert.Equal("Menu", rt.Scenes.ActiveScene.Name);
        // The index is the position at which the scene was registered, and Menu was first.
        Assert.Equal(0, rt.Scenes.ActiveScene.BuildIndex);
        Assert.Same(rt.Scenes.ActiveScene, rt.Find("menuA")!.Scene);
    }

    [Fact]
    public void Single_replaces_every_scene_and_additive_adds_beside_them()
    {
        var (rt, log) = Setup();
        rt.Scenes.LoadSceneAsync("Menu");
        rt.RunFrame();
        rt.Scenes.LoadSceneAsync("Popup", LoadMode.Additive);
        rt.RunFrame();
        Assert.Equal(["Menu", "Popup"], rt.Scenes.LoadedScenes.Select(s => s.Name));
        // Popup was loaded last, but an additive load leaves the active scene as it was.
        Assert.Equal("Menu", rt.Scenes.ActiveScene.Name);
        log.Clear();

        rt.Scenes.LoadSceneAsync(1); // "Game" by build index
        rt.RunFrame();
        Assert.Equal(["Game"], rt.Scenes.LoadedScenes.Select(s => s.Name));
        // Both old scenes are taken down in the order they were loaded before an object of the new
        // one wakes, so old and new components do not run side by side.
        Assert.Equal(
            ["menuA:OnDestroy", "unloaded Menu", "popupA:OnDestroy", "unloaded Popup", "gameA:Awake partner=gameB", "active Menu->Game", "loaded Game Single"],
            log);
        Assert.Null(rt.Find("menuA"));
    }

    [Fact]
    public void Unloading_destroys_the_scene_and_moves_the_active_scene_when_needed()
    {
        var (rt, log) = Setup();
        rt.Scenes.LoadSceneAsync("Menu");
        rt.RunFrame();
        rt.Scenes.LoadSceneAsync("Popup", LoadMode.Additive);
        rt.RunFrame();
        log.Clear();
        // Menu is the active scene here, so the active role must pass to Popup, the one scene
        // left.
        var op = rt.Scenes.UnloadSceneAsync("Menu")!;
        rt.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(["menuA:OnDestroy", "unloaded Menu", "active Menu->Popup"], log);
        Assert.Equal("Popup", rt.Scenes.ActiveScene.Name);

        // The last scene cannot go, and unknown scenes give no handle.
        Assert.Null(rt.Scenes.UnloadSceneAsync("Popup"));
        Assert.Null(rt.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Null(rt.Scenes.LoadSceneAsync(7));
        // A request for an unknown name is answered with null and an error in the log, not with an
        // exception.
        Assert.True(rt.Captured().Contains(LogLevel.Error, "\"Nowhere\""));
    }

    [Fact]
    public void Kept_alive_objects_survive_single_loads_and_stay_findable()
    {
        var (rt, log) = Setup();
        rt.Scenes.LoadSceneAsync("Menu");
        rt.RunFrame();
        var keeper = new SceneObject("Keeper");
        var child = new SceneObject("KeeperChild", keeper.Transform);
        // Moves the object and its children out of Menu; otherwise the single load below would
        // destroy them with that scene.
        Objects.KeepAlive(keeper);
        rt.Scenes.LoadSceneAsync("Game");
        rt.RunFrame();
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, rt.Find("Keeper"));
        Assert.Same(rt.Scenes.KeepAliveScene, child.Scene);
        // The keep-alive scene is left out of LoadedScenes, so code that walks the loaded scenes
        // does not come across it.
        Assert.DoesNotContain(rt.Scenes.KeepAliveScene, rt.Scenes.LoadedScenes);
    }

    [Fact]
    public void Objects_made_during_a_load_belong_to_the_loading_scene_even_when_made_in_Awake()
    {
        var rt = TestRuntime.Create();
        rt.Scenes.Catalog.Register("S", ctx =>
        {
            var o = ctx.CreateObject("spawner");
            // OnStart runs in the frame after the load, when the scene is no longer being built,
            // in contrast to the Awake of SpawnOnAwake.
            o.AddComponent<ActionComponent>().OnStart = () => new SceneObject("late");
            o.AddComponent<SpawnOnAwake>();
        });
        rt.Scenes.LoadSceneAsync("S", LoadMode.Additive);
        rt.RunFrame();
        var scene = rt.Scenes.GetSceneByName("S")!;
        // Awake runs while the load is still in progress, so an object made there joins the scene
        // being loaded although another scene is active.
        Assert.Same(scene, rt.Find("fromAwake")!.Scene);
        rt.RunFrame();
        // After the load, new objects go to the active scene, which additive loads leave unchanged.
        Assert.Same(rt.Scenes.ActiveScene, rt.Find("late")!.Scene);
        Assert.NotSame(scene, rt.Scenes.ActiveScene);
    }

    sealed class SpawnOnAwake : ViewComponent
    {
        protected override void Awake() => new SceneObject("fromAwake");
    }

    [Fact]
    public async Task Awaiting_a_load_completes_once_the_frame_has_processed_it()
    {
        var (rt, _) = Setup();
        var op = rt.Scenes.LoadSceneAsync("Menu")!;
        // The frame has to run before the await, because nothing else in this test would carry out
        // the load.
        rt.RunFrame();
        var scene = await op;
        Assert.Equal("Menu", scene!.Name);
    }

    [Fact]
    public void A_failing_builder_or_listener_is_logged_and_the_load_still_completes()
    {
        var rt = TestRuntime.Create();
        rt.Scenes.Catalog.Register("Bad", _ => throw new InvalidOperationException("builder broke"));
        int heard = 0;
        // This listener is attached before the counting one, so a count of 1 shows that its
        // exception does not keep later listeners from being called.
        rt.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("listener broke");
        rt.Scenes.SceneLoaded += (_, _) => heard++;
        var op = rt.Scenes.LoadSceneAsync("Bad")!;
        rt.RunFrame();
        // The builder threw, yet the operation is done; code waiting on it is not left hanging.
        Assert.True(op.IsDone);
        Assert.Equal(1, heard);
        Assert.True(rt.Captured().Contains(LogLevel.Exception, "builder broke"));
        Assert.True(rt.Captured().Contains(LogLevel.Exception, "listener broke"));
    }

    [Fact]
    public void Registering_the_same_scene_name_twice_is_refused()
    {
        var rt = TestRuntime.Create();
        // Register returns the build index, which is 0 for the first scene. The second call
        // throws, so a name cannot come to stand for two builders.
        Assert.Equal(0, rt.Scenes.Catalog.Register("A", _ => { }));
        Assert.Throws<ArgumentException>(() => rt.Scenes.Catalog.Register("A", _ => { }));
    }
}
