using System.Numerics;

namespace Spherefront.Engine;

/// <summary>Creating, copying, destroying and finding scene objects, for game code.</summary>
public static class Objects
{
    /// <summary>
    /// Deep-copies <paramref name="original"/> (usually a template) into the scene being built or the
    /// active scene. Fields of copied components that point into the original hierarchy point into the copy;
    /// other references are kept. The copy keeps the original's name and wakes at once if it is active.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original) =>
        ObjectCopier.Copy(original, RuntimeFor(null, original), null, false, null);

    /// <summary>Copies under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> the copy keeps the original's world pose instead of its local one.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) =>
        ObjectCopier.Copy(original, RuntimeFor(parent, original), parent, worldPositionStays, null);

    /// <summary>Copies and places the copy's root at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(original, RuntimeFor(parent, original), parent, false, (position, rotation));

    /// <summary>Copies the component's object and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent, worldPositionStays);
        return (T)FindCopy(original.SceneObject, copy, original);
    }

    static Component FindCopy(SceneObject source, SceneObject copy, Component wanted)
    {
        // Same hierarchy shape and component order, so walk both together.
        var sc = source.ComponentList;
        var cc = copy.ComponentList;
        for (int i = 0, j = 0; i < sc.Count && j < cc.Count; i++)
        {
            if (sc[i].IsDestroyed) continue;
            if (sc[i] == wanted) return cc[j];
            j++;
        }
        throw new InvalidOperationException("copied component not found");
    }

    static EngineRuntime? RuntimeFor(Transform? parent, SceneObject original) =>
        parent?.Runtime ?? EngineRuntime.Current ?? original.Runtime;

    /// <summary>Destroys at the end of this frame (at once for objects outside any runtime).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null) return;
        if (obj.Runtime == null || obj.Scene == null) obj.DestroyNow();
        else obj.Runtime.Destroy(obj);
    }

    /// <summary>Destroys after this many seconds of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null) return;
        if (obj.Runtime == null || obj.Scene == null) obj.DestroyNow();
        else obj.Runtime.Destroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null) return;
        var owner = component.SceneObject;
        if (owner.Runtime == null || owner.Scene == null) owner.RemoveComponent(component);
        else owner.Runtime.Destroy(component);
    }

    /// <summary>Destroys now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(SceneObject? obj) => obj?.DestroyNow();

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.SceneObject.RemoveComponent(component);
    }

    /// <summary>False for null and for objects or components that are destroyed or about to be.</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyRequested && !obj.IsDestroyed;
    public static bool IsAlive(Component? component) =>
        component != null && !component.IsDestroyRequested && !component.IsDestroyed && IsAlive(component.SceneObject);

    /// <summary>Moves a root object into the kept-alive scene, which single scene loads leave alone.</summary>
    public static void KeepAlive(SceneObject obj)
    {
        var rt = obj.Runtime ?? EngineRuntime.CurrentOrThrow;
        rt.Scenes.KeepAlive(obj);
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.CurrentOrThrow.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.CurrentOrThrow.FindObjectOfType<T>(includeInactive);

    /// <summary>First active object by name, or by a path from a root such as "Canvas/Panel".</summary>
    public static SceneObject? Find(string nameOrPath) => EngineRuntime.CurrentOrThrow.Find(nameOrPath);
}
