using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>
/// Ties a scene object to an entity. With auto-destruction on, the object removes itself at the end of
/// the first frame in which its entity is not alive (never assigned, destroyed, recycled, or its world gone).
/// </summary>
public sealed class EcsEntityLink : ViewComponent
{
    EcsEntity m_entity = EcsEntity.Null;
    bool m_autoDestroy = true;
    List<Action> m_autoDestroyCallback = new();
    // Where the sweeper holds this link while it is enabled, so leaving needs no search.
    [DoNotCopy] internal EcsEntityLinkSweeper? m_sweeper;
    [DoNotCopy] internal int m_sweepSlot = -1;

    /// <summary>Writing an alive handle also gives that entity its <see cref="CSceneObject"/> (this object).</summary>
    public EcsEntity entity
    {
        get => m_entity;
        set
        {
            m_entity = value;
            if (value.IsAlive())
            {
                value.Get<CSceneObject>().sceneObject = SceneObject;
            }
        }
    }

    public bool AutoDestroy => m_autoDestroy;

    /// <summary>Callbacks invoked just before the object removes itself.</summary>
    public List<Action> AutoDestroyCallback => m_autoDestroyCallback;

    public void SetAutoDestroy(bool flag) => m_autoDestroy = flag;

    // Registered from enabling rather than from the first late update, so a link made during this
    // frame's updates is already checked at the end of this frame.
    protected override void OnEnable() => EcsEntityLinkSweeper.Register(this);

    protected override void OnDisable() => EcsEntityLinkSweeper.Unregister(this);

    /// <summary>The end-of-frame check; true when the object was told to go.</summary>
    internal bool CheckAutoDestroy()
    {
        if (!m_autoDestroy || m_entity.IsAlive())
        {
            return false;
        }
        m_autoDestroy = false;
        foreach (var callback in m_autoDestroyCallback.ToArray())
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"auto-destroy callback of \"{Name}\"");
            }
        }
        Objects.Destroy(SceneObject);
        return true;
    }
}
