namespace Spherefront.Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Plain components only hold data;
/// derive from <see cref="ViewComponent"/> for lifecycle callbacks.
/// </summary>
public abstract class Component
{
    SceneObject? m_owner;

    public SceneObject SceneObject => m_owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object moved to another layer (components that cache it listen).</summary>
    internal virtual void OnLayerChanged(int layer) { }
    public string Name => SceneObject.Name;
    /// <summary>The runtime this component's object lives in; null for objects made without one.</summary>
    public EngineRuntime? Runtime => m_owner?.Runtime;
    /// <summary>True once the component has been removed for good.</summary>
    public bool IsDestroyed
    {
        get => m_destroyed;
        internal set
        {
            if (m_destroyed == value) return;
            m_destroyed = value;
            m_owner?.ComponentsChanged();
            m_owner?.SubtreeChanged();
        }
    }
    /// <summary>True from the moment a destroy is requested (scheduled or immediate).</summary>
    public bool IsDestroyRequested
    {
        get => m_destroyRequested;
        internal set
        {
            if (m_destroyRequested == value) return;
            m_destroyRequested = value;
            m_owner?.ComponentsChanged();
            m_owner?.SubtreeChanged();
        }
    }
    bool m_destroyed;
    bool m_destroyRequested;

    internal bool IsAttached => m_owner != null;
    internal void Attach(SceneObject owner) => m_owner = owner;

    /// <summary>A parked component of a pooled copy made ready again: not destroyed, and its lifecycle as on a new one.</summary>
    internal virtual void ReviveForReuse()
    {
        m_destroyRequested = false;
        m_destroyed = false;
        m_owner?.ComponentsChanged();
    }

    /// <summary>Brings the component's callbacks in line with whether its object is live.</summary>
    internal virtual void RefreshLifecycle() { }
    /// <summary>Runs the destroy callbacks; the owner removes the component afterwards.</summary>
    internal virtual void TeardownLifecycle() { }

    /// <summary>
    /// Called on a fresh copy after its fields were copied from <paramref name="source"/> and references
    /// into the copied hierarchy were redirected, before the copy wakes. Override to give the copy its own state.
    /// </summary>
    protected virtual void OnCopied(Component source) { }

    internal void OnCopiedInternal(Component source) => OnCopied(source);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => m_owner == null ? GetType().Name : $"{m_owner.Name} ({GetType().Name})";
}
