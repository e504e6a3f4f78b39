namespace Spherefront.Engine;

/// <summary>A loaded (or loading) scene: a name, a build index and its root objects in order.</summary>
public sealed class Scene
{
    static int s_nextHandle;
    readonly List<SceneObject> m_roots = new();

    internal Scene(EngineRuntime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string Name { get; }
    /// <summary>Position in the scene catalogue, or -1 for scenes not built from it.</summary>
    public int BuildIndex { get; }
    /// <summary>Unique per scene instance, so a reloaded scene differs from the one it replaced.</summary>
    public int Handle { get; }
    public EngineRuntime Runtime { get; }
    /// <summary>True from the end of its build until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }
    /// <summary>Objects of a live scene run their callbacks; a scene under construction is not live yet.</summary>
    internal bool IsLive { get; set; }
    public IReadOnlyList<SceneObject> RootObjects => m_roots;
    public int RootCount => m_roots.Count;

    /// <summary>Set while the scene's objects are destroyed wholesale, so each one need not search the root list.</summary>
    internal bool IsUnloading { get; set; }

    /// <summary>Callers guarantee the object is not a root here already.</summary>
    internal void AddRoot(SceneObject o)
    {
        if (o.m_scene != this) o.SetSceneRecursive(this);
        m_roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!IsUnloading) m_roots.Remove(o);
    }

    internal void ClearRoots() => m_roots.Clear();
    internal int RootIndexOf(SceneObject o) => m_roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!m_roots.Remove(o)) return;
        m_roots.Insert(Math.Clamp(index, 0, m_roots.Count), o);
    }

    public override string ToString() => Name;
}
