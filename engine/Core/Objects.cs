namespace Spherefront.Engine;

/// <summary>Creating, copying, destroying and finding scene objects, for game code.</summary>
public static partial class Objects
{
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
