using System.Numerics;

namespace Spherefront.Engine;

/// <summary>
/// Copies of templates that come back when destroyed, kept on the container they are made under. A copy taken from the
/// pool is reset to exactly what a fresh copy of its template would be (objects, hierarchy, poses, component fields, and
/// Awake, OnEnable and Start run again), so a big battle's units are made from the ones that died instead of new objects.
/// Destroying a pooled copy runs the same callbacks as any destroy; what was added to it after the copy (components,
/// children) goes for good. A copy whose own components or objects were removed, or any copy once the pool's object is
/// destroyed, is destroyed as usual. Hold no reference to a destroyed pooled copy: it comes back as a new one.
/// </summary>
public sealed class CopyPool : Component
{
    [DoNotCopy] readonly Dictionary<SceneObject, Stack<PooledCopy>> m_idle = new(ReferenceEqualityComparer.Instance);
    [DoNotCopy] readonly Dictionary<SceneObject, bool> m_resettable = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A copy of <paramref name="template"/> placed at a world pose under <paramref name="parent"/>, from the pool on
    /// the parent when it has one waiting, otherwise a new copy that returns there when destroyed.
    /// </summary>
    public static SceneObject Take(SceneObject template, Transform parent, Vector3 position, Quaternion rotation)
    {
        if (parent.IsDestroyRequested || parent.SceneObject.IsDestroyRequested || template.IsDestroyed)
            return Objects.Instantiate(template, position, rotation, parent);
        var pool = parent.GetComponent<CopyPool>() ?? parent.SceneObject.AddComponent<CopyPool>();
        return pool.TakeCopy(template, position, rotation);
    }

    /// <summary>Copies of the template parked here, ready to be used again.</summary>
    public int IdleCount(SceneObject template) => m_idle.TryGetValue(template, out var idle) ? idle.Count : 0;

    SceneObject TakeCopy(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var runtime = Runtime ?? EngineRuntime.Current;
        if (m_idle.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0)
            {
                var revived = ObjectCopier.Revive(idle.Pop(), runtime, Transform, (position, rotation));
                if (revived != null) return revived;
            }
        }
        var copy = Objects.Instantiate(template, position, rotation, Transform);
        if (!m_resettable.TryGetValue(template, out bool resettable))
            m_resettable[template] = resettable = ObjectCopier.CanReset(template);
        if (resettable) PooledCopy.Track(this, template, copy);
        return copy;
    }

    internal void Return(PooledCopy copy)
    {
        if (!m_idle.TryGetValue(copy.Template, out var idle)) m_idle[copy.Template] = idle = new Stack<PooledCopy>();
        idle.Push(copy);
    }
}
