/*
 * Reflects over a component type and caches the answer, so BehaviourRegistry can read the flags to
 * pick the phase lists a component joins, and Order to place it in them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Spherefront.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips empty ones.</summary>
internal sealed class CallbackSet
{
    static readonly ConcurrentDictionary<Type, CallbackSet> s_cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }
    /// <summary>
    /// Lower values run first; a type without the attribute gets 0.
    /// </summary>
    public int Order { get; private init; }

    public static CallbackSet For(Type type) => s_cache.GetOrAdd(type, t => new CallbackSet
    {
        Update = Overrides(t, "Update"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        LateUpdate = Overrides(t, "LateUpdate"),
        Order = t.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0,
    });

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be ViewComponent's own, so a method that only hides the
        // callback with "new" does not count.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(ViewComponent) && m.DeclaringType != typeof(ViewComponent);
    }
}
