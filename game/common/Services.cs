using Spherefront.Engine;

namespace Game.Common;

/// <summary>
/// Type-keyed service locator, the game's face of the current engine runtime's registry: one registry per
/// runtime, so two runtimes in one process (tests on parallel threads, a tool beside the game) never see
/// each other's services, and what the game registers here the runtime's own code finds too. The key is
/// the exact class given at registration: an object is not found under its base class or an interface.
/// </summary>
public static class Services
{
    // Only while no runtime is current on this thread (a tool or a test before its runtime exists).
    [ThreadStatic] static Dictionary<Type, object>? m_instances;

    static Dictionary<Type, object> Instances => m_instances ??= new Dictionary<Type, object>(10);

    /// <summary>Replaces whatever is registered under T; null unregisters T.</summary>
    public static void Set<T>(T? value) where T : class
    {
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.SetService(value);
            return;
        }
        Instances.Remove(typeof(T));
        if (value != null)
        {
            Instances[typeof(T)] = value;
        }
    }

    /// <summary>The object registered under T, or null.</summary>
    public static T? Get<T>() where T : class
    {
        if (EngineRuntime.Current is { } runtime)
        {
            return runtime.GetService<T>();
        }
        return Instances.TryGetValue(typeof(T), out var value) ? (T)value : null;
    }

    public static bool Has<T>() where T : class => Get<T>() != null;
}
