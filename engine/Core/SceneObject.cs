namespace Spherefront.Engine;

/// <summary>
/// A named node of a scene: a transform, a layer, active flags and components.
/// Objects made while a runtime is current join the scene being built, or else the active scene.
/// </summary>
public sealed class SceneObject
{
    string m_name;
    int m_layer;
    bool m_activeSelf = true;
    internal bool m_destroying;
    internal Scene? m_scene;
    Transform m_transform;
    readonly List<Component> m_components = new(4);
    // Bumped here and on every ancestor whenever something a children look-up sees changes
    // (components, children, their order, active flags, destroy requests), so cached look-ups know when to redo.
    int m_subtreeStamp;
    // Bumped when this object's own components change: added, removed, destroyed, enabled or disabled.
    int m_componentStamp;
    ChildLookupCache? m_childLookups;
    // Set on the objects of a pooled copy: destroying one parks it for the copy's next use.
    internal PooledCopy? m_pooledCopy;
    internal int m_pooledIndex;

    /// <summary>Counts the times a pooled copy's object came back for a new use.</summary>
    internal int Life { get; private set; }

    /// <summary>Makes an object in the current runtime's scene, or under <paramref name="parent"/> (in the parent's scene).</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent?.Runtime ?? EngineRuntime.Current, template: false)
    {
        if (parent != null) m_transform.SetParent(parent, false);
        else if (Runtime != null) Runtime.Scenes.CreationScene.AddRoot(this);
    }

    SceneObject(string name, EngineRuntime? runtime, bool template)
    {
        m_name = name ?? "";
        Runtime = runtime;
        IsTemplate = template;
        m_transform = new Transform();
        m_transform.Attach(this);
        m_components.Add(m_transform);
    }

    /// <summary>
    /// A template: an object outside any scene. It never runs callbacks; copy it with
    /// <see cref="Objects.Instantiate(SceneObject)"/>. Children added under it are part of the template.
    /// </summary>
    public static SceneObject CreateTemplate(string name) => new(name, EngineRuntime.Current, template: true);

    /// <summary>An object outside every scene that is not a template: the first stage of a copy.</summary>
    internal static SceneObject CreateDetached(string name, EngineRuntime? runtime) => new(name, runtime, template: false);

    internal void SetActiveSelfQuietly(bool active)
    {
        m_activeSelf = active;
        SubtreeChanged();
    }

    public string Name { get => m_name; set => m_name = value ?? ""; }

    /// <summary>Layer 0–31, see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            if ((uint)value >= Layers.COUNT) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            if (m_layer == value) return;
            m_layer = value;
            for (int i = 0; i < m_components.Count; i++) m_components[i].OnLayerChanged(value);
        }
    }

    public EngineRuntime? Runtime { get; internal set; }
    public Transform Transform => m_transform;
    /// <summary>The scene this object belongs to; null for templates and their children.</summary>
    public Scene? Scene => m_scene;
    /// <summary>Made by <see cref="CreateTemplate"/> (children of a template answer for their root).</summary>
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>A destroy has been asked for; from then on scene look-ups no longer find the object.</summary>
    public bool IsDestroyRequested
    {
        get => m_destroyRequested;
        internal set
        {
            if (m_destroyRequested == value) return;
            m_destroyRequested = value;
            SubtreeChanged();
        }
    }
    bool m_destroyRequested;

    public bool ActiveSelf => m_activeSelf;
    /// <summary>Active itself, every ancestor active, and inside a scene.</summary>
    public bool ActiveInHierarchy => m_scene != null && IsActiveInChain;

    /// <summary>Active itself and every ancestor active, whether or not in a scene.</summary>
    internal bool IsActiveInChain
    {
        get
        {
            for (var t = m_transform; t != null; t = t.Parent)
                if (!t.SceneObject.m_activeSelf) return false;
            return true;
        }
    }

    /// <summary>Callbacks run only while this holds.</summary>
    internal bool IsLive
    {
        get
        {
            if (m_scene == null || !m_scene.IsLive) return false;
            for (var t = m_transform; t != null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (!o.m_activeSelf || o.m_destroying) return false;
            }
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (m_activeSelf == active) return;
        m_activeSelf = active;
        SubtreeChanged();
        RefreshSubtree();
    }

    /// <summary>Brings every component of this object and its descendants in line with their live state.</summary>
    internal void RefreshSubtree()
    {
        // Callbacks may add components or children; walk by index and re-read counts.
        for (int i = 0; i < m_components.Count; i++)
            m_components[i].RefreshLifecycle();
        var children = m_transform.ChildList;
        int count = children.Count;
        if (count == 0) return;
        // A rented copy: callbacks may re-parent children while we walk, and this runs on every SetActive.
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            children.CopyTo(copy);
            for (int i = 0; i < count; i++)
                if (copy[i].Parent == m_transform) copy[i].SceneObject.RefreshSubtree();
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }

    /// <summary>Moves this object and its descendants to another scene (or out of every scene).</summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        m_scene = scene;
        if (scene != null && Runtime == null) Runtime = scene.Runtime;
        foreach (var c in m_transform.ChildList) c.SceneObject.SetSceneRecursive(scene);
    }

    internal IReadOnlyList<Component> ComponentList => m_components;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), static () => new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        // No closure over the type: copies of templates add every component through here.
        return AddComponent(type, null);
    }

    Component AddComponent(Type type, Func<Component>? create)
    {
        if (IsDestroyed) throw new InvalidOperationException($"\"{m_name}\" has been destroyed");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(m_transform)) return m_transform;
            var replacement = (Transform)Create(type, create);
            ReplaceTransform(replacement);
            return replacement;
        }
        var c = Create(type, create);
        c.Attach(this);
        m_components.Add(c);
        m_componentStamp++;
        SubtreeChanged();
        c.RefreshLifecycle();
        return c;
    }

    static Component Create(Type type, Func<Component>? create) => create != null ? create() : (Component)Activator.CreateInstance(type)!;

    /// <summary>A specialised transform (for example a rectangle transform) takes the place of the plain one.</summary>
    void ReplaceTransform(Transform replacement)
    {
        var old = m_transform;
        replacement.Attach(this);
        replacement.TakeOver(old);
        m_transform = replacement;
        m_components[0] = replacement;
        old.IsDestroyed = true;
        m_componentStamp++;
        SubtreeChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends to a caller's list, so hot paths don't allocate.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInChain) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o.IsDestroyRequested) return null;
        var own = o.GetComponent<T>();
        if (own != null) return own;
        foreach (var child in o.m_transform.ChildList)
        {
            var co = child.SceneObject;
            if (!includeInactive && !co.m_activeSelf) continue;
            var found = FindInChildren<T>(co, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInChain) return;
        CollectInChildren(this, results, includeInactive);
    }

    /// <summary>
    /// Like <see cref="GetComponentsInChildren{T}(List{T}, bool)"/> (active descendants only), but the list is kept on
    /// this object and rebuilt only after something in the subtree changed, so per-step callers skip the walk.
    /// The span views this object's own list: walk it at once, and copy it first if the walk may change the subtree.
    /// </summary>
    public ReadOnlySpan<T> GetComponentsInChildrenCached<T>() where T : class
    {
        if (!IsActiveInChain) return default;
        m_childLookups ??= new ChildLookupCache();
        var entry = m_childLookups.For<T>();
        if (entry.Stamp != m_subtreeStamp || !entry.Filled)
        {
            entry.Items.Clear();
            CollectInChildren(this, entry.Items, includeInactive: false);
            entry.Stamp = m_subtreeStamp;
            entry.Filled = true;
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entry.Items);
    }

    /// <summary>Changes whenever the object's own components do (added, removed, destroyed, enabled, disabled),
    /// so a look-up over them can be kept until it does.</summary>
    internal int ComponentStamp => m_componentStamp;

    internal void ComponentsChanged() => m_componentStamp++;

    /// <summary>Marks this object's subtree, and so every ancestor's, as changed for cached look-ups.</summary>
    internal void SubtreeChanged()
    {
        for (var t = m_transform; t != null; t = t.Parent)
            t.SceneObject.m_subtreeStamp++;
    }

    static void CollectInChildren<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        if (o.IsDestroyRequested) return;
        o.GetComponents(results);
        foreach (var child in o.m_transform.ChildList)
        {
            var co = child.SceneObject;
            if (!includeInactive && !co.m_activeSelf) continue;
            CollectInChildren(co, results, includeInactive);
        }
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = m_transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.IsActiveInChain) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Removes a component at once (its OnDisable and OnDestroy run now). The transform cannot be removed.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.IsDestroyed) return;
        if (!ReferenceEquals(component.IsAttached ? component.SceneObject : null, this))
            throw new ArgumentException($"{component.GetType().Name} is not on \"{m_name}\"", nameof(component));
        if (component is Transform) throw new InvalidOperationException("a scene object's transform cannot be removed");
        component.IsDestroyRequested = true;
        component.TeardownLifecycle();
        component.IsDestroyed = true;
        m_components.Remove(component);
        m_componentStamp++;
        SubtreeChanged();
    }

    public bool RemoveComponent<T>() where T : Component
    {
        var c = GetComponent<T>();
        if (c == null || c is Transform) return false;
        RemoveComponent(c);
        return true;
    }

    /// <summary>Destroys this object and its descendants now: OnDisable, then OnDestroy, then it leaves its parent and scene.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed || m_destroying) return;
        if (m_pooledCopy != null && m_pooledCopy.Park(this)) return;
        IsDestroyRequested = true;
        m_destroying = true;
        RefreshSubtree();
        TeardownSubtree();
        var parent = m_transform.Parent;
        if (parent != null) parent.RemoveChild(m_transform);
        else m_scene?.RemoveRoot(this);
    }

    internal void TeardownSubtree()
    {
        foreach (var child in m_transform.ChildList.ToArray())
        {
            child.SceneObject.m_destroying = true;
            child.SceneObject.IsDestroyRequested = true;
            child.SceneObject.TeardownSubtree();
        }
        for (int i = 0; i < m_components.Count; i++)
        {
            var c = m_components[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyRequested = true;
            c.TeardownLifecycle();
            c.IsDestroyed = true;
        }
        IsDestroyed = true;
    }

    /// <summary>A parked object of a pooled copy made ready again: the template's name, layer and active flag, not destroyed.</summary>
    internal void ReviveForReuse(string name, int layer, bool activeSelf)
    {
        Life++;
        m_name = name;
        m_layer = layer;
        m_activeSelf = activeSelf;
        m_destroying = false;
        m_scene = null;
        IsDestroyed = false;
        IsDestroyRequested = false;
        m_componentStamp++;
        SubtreeChanged();
    }

    /// <summary>Removes, without callbacks, the components from <paramref name="start"/> on (already torn down).</summary>
    internal void DropComponentsFrom(int start)
    {
        if (start < m_components.Count) m_components.RemoveRange(start, m_components.Count - start);
        m_componentStamp++;
        SubtreeChanged();
    }

    public override string ToString() => m_name;
}
