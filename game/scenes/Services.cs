namespace Game;

/// <summary>
/// Type-keyed service locator. The key is the exact class given at registration: an object is not
/// found under its base class or an interface. One registry per thread: the game runs on its main
/// thread only, and tests running on parallel threads don't see each other's services.
/// </summary>
public static class Services
{
    [ThreadStatic] static Dictionary<Type, object>? m_instances;

    static Dictionary<Type, object> Instances => m_instances ??= new Dictionary<Type, object>(10);

    /// <summary>Replaces whatever is registered under T; null unregisters T.</summary>
    public static void Set<T>(T? value) where T : class
    {
        Instances.Remove(typeof(T));
        if (value != null)
        {
            Instances[typeof(T)] = value;
        }
    }

    /// <summary>The object registered under T, or null.</summary>
    public static T? Get<T>() where T : class => Instances.TryGetValue(typeof(T), out var value) ? (T)value : null;

    public static bool Has<T>() where T : class => Instances.ContainsKey(typeof(T));
}
