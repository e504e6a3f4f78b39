namespace Spherefront.Engine;

/// <summary>
/// A runtime's scenes: the catalogue, the loaded scenes, the active scene, kept-alive objects and
/// the queue of loads and unloads, which run in request order at the end of the frame.
/// </summary>
public sealed class SceneLoader
{
    const string KEEP_ALIVE_SCENE = "KeepAlive";

    readonly EngineRuntime m_runtime;
    readonly List<Scene> m_loaded = new();
    readonly List<(SceneOperation Op, int BuildIndex, LoadMode Mode, Scene? Target)> m_pending = new();
    Scene m_active;
    Scene? m_keepAlive;
    Scene? m_building;

    internal SceneLoader(EngineRuntime runtime)
    {
        m_runtime = runtime;
        // A runtime always has somewhere to put objects, even before the first load.
        m_active = new Scene(runtime, "Untitled", -1) { IsLoaded = true, IsLive = true };
        m_loaded.Add(m_active);
    }

    public SceneBuildList Catalog { get; } = new();

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;
    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;
    /// <summary>(previous, current)</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene ActiveScene => m_active;
    /// <summary>Loaded scenes in load order; the kept-alive scene is not among them.</summary>
    public IReadOnlyList<Scene> LoadedScenes => m_loaded;
    public int SceneCount => m_loaded.Count;
    public Scene GetSceneAt(int index) => m_loaded[index];
    public Scene? GetSceneByName(string name) => m_loaded.Find(s => s.Name == name);

    /// <summary>Holds objects that single loads never unload; made on first use.</summary>
    public Scene KeepAliveScene => m_keepAlive ??= new Scene(m_runtime, KEEP_ALIVE_SCENE, -1) { IsLoaded = true, IsLive = true };

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => m_building ?? m_active;

    internal IEnumerable<Scene> AllLoadedScenes()
    {
        foreach (var s in m_loaded) yield return s;
        if (m_keepAlive != null) yield return m_keepAlive;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!m_loaded.Contains(scene)) return false;
        if (scene == m_active) return true;
        var previous = m_active;
        m_active = scene;
        Raise(ActiveSceneChanged, h => h(previous, scene), "ActiveSceneChanged");
        return true;
    }

    /// <summary>Queues a load by name; null (with an error logged) when no such scene is registered.</summary>
    public SceneOperation? LoadSceneAsync(string name, LoadMode mode = LoadMode.Single)
    {
        int index = Catalog.IndexOf(name);
        if (index < 0)
        {
            m_runtime.Logger.Error($"Scene \"{name}\" cannot be loaded: it is not in the scene list.", "Scenes");
            return null;
        }
        return Queue(index, mode);
    }

    public SceneOperation? LoadSceneAsync(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        if ((uint)buildIndex >= (uint)Catalog.Count)
        {
            m_runtime.Logger.Error($"Scene with build index {buildIndex} cannot be loaded: the scene list has {Catalog.Count} scenes.", "Scenes");
            return null;
        }
        return Queue(buildIndex, mode);
    }

    SceneOperation Queue(int index, LoadMode mode)
    {
        var op = new SceneOperation(Catalog.NameAt(index), isUnload: false);
        m_pending.Add((op, index, mode, null));
        return op;
    }

    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null)
        {
            m_runtime.Logger.Error($"Scene \"{name}\" cannot be unloaded: it is not loaded.", "Scenes");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public SceneOperation? UnloadSceneAsync(Scene scene)
    {
        if (!m_loaded.Contains(scene))
        {
            m_runtime.Logger.Error($"Scene \"{scene.Name}\" cannot be unloaded: it is not loaded.", "Scenes");
            return null;
        }
        if (m_loaded.Count == 1)
        {
            m_runtime.Logger.Error($"Scene \"{scene.Name}\" cannot be unloaded: it is the only loaded scene.", "Scenes");
            return null;
        }
        var op = new SceneOperation(scene.Name, isUnload: true);
        m_pending.Add((op, scene.BuildIndex, LoadMode.Additive, scene));
        return op;
    }

    /// <summary>Moves a root object (with its children) into the kept-alive scene.</summary>
    public void KeepAlive(SceneObject obj)
    {
        if (obj.Scene == null)
        {
            m_runtime.Logger.Error($"\"{obj.Name}\" cannot be kept alive: it is a template or outside every scene.", "Scenes");
            return;
        }
        var root = obj.Transform.Root.SceneObject;
        if (root != obj) m_runtime.Logger.Warning($"\"{obj.Name}\" is not a root object; keeping its root \"{root.Name}\" alive instead.", "Scenes");
        if (root.Scene == KeepAliveScene) return;
        root.Scene!.RemoveRoot(root);
        KeepAliveScene.AddRoot(root);
    }

    /// <summary>Frame step 6: runs the operations requested so far; ones requested meanwhile wait a frame.</summary>
    internal void ProcessPending()
    {
        if (m_pending.Count == 0) return;
        var batch = m_pending.ToArray();
        m_pending.Clear();
        foreach (var (op, index, mode, target) in batch)
        {
            if (op.IsUnload) Unload(op, target!);
            else Load(op, index, mode);
        }
    }

    void Load(SceneOperation op, int index, LoadMode mode)
    {
        var previousActive = m_active;
        if (mode == LoadMode.Single)
        {
            foreach (var s in m_loaded.ToArray()) UnloadNow(s);
        }

        var scene = new Scene(m_runtime, Catalog.NameAt(index), index);
        m_loaded.Add(scene);
        if (mode == LoadMode.Single) m_active = scene;

        var outer = m_building;
        m_building = scene;
        try
        {
            try { Catalog.BuilderAt(index)(new SceneBuildContext(scene, mode)); }
            catch (Exception ex) { m_runtime.Logger.Exception(ex, $"building scene \"{scene.Name}\""); }
            scene.IsLoaded = true;
            scene.IsLive = true;
            foreach (var root in scene.RootObjects.ToArray())
                if (root.Scene == scene && !root.IsDestroyed) root.RefreshSubtree();
        }
        finally { m_building = outer; }

        if (mode == LoadMode.Single && previousActive != scene)
            Raise(ActiveSceneChanged, h => h(previousActive, scene), "ActiveSceneChanged");
        Raise(SceneLoaded, h => h(scene, mode), "SceneLoaded");
        op.Complete(scene, m_runtime.Logger);
    }

    void Unload(SceneOperation op, Scene scene)
    {
        if (!m_loaded.Contains(scene)) { op.Complete(scene, m_runtime.Logger); return; }
        if (m_loaded.Count == 1)
        {
            m_runtime.Logger.Error($"Scene \"{scene.Name}\" was not unloaded: it is the only loaded scene.", "Scenes");
            op.Complete(null, m_runtime.Logger);
            return;
        }
        UnloadNow(scene);
        if (m_active == scene)
        {
            var previous = m_active;
            var next = m_loaded[0];
            m_active = next;
            Raise(ActiveSceneChanged, h => h(previous, next), "ActiveSceneChanged");
        }
        op.Complete(scene, m_runtime.Logger);
    }

    void UnloadNow(Scene scene)
    {
        // Not live first: objects get OnDisable, and anything made during the teardown never wakes.
        scene.IsLive = false;
        scene.IsUnloading = true;
        foreach (var root in scene.RootObjects.ToArray()) root.DestroyNow();
        scene.ClearRoots();
        scene.IsUnloading = false;
        scene.IsLoaded = false;
        m_loaded.Remove(scene);
        Raise(SceneUnloaded, h => h(scene), "SceneUnloaded");
    }

    void Raise<T>(T? handlers, Action<T> call, string what) where T : Delegate
    {
        if (handlers == null) return;
        // One failing listener must not keep the others from hearing about the scene.
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception ex) { m_runtime.Logger.Exception(ex, what); }
        }
    }
}
