using System.Reflection;

namespace Ovlan.Analytics;

/// <summary>
/// The tracker assets by name. A tracker asset's name is the name of its class; every look-up of one name
/// gives the same instance, so the analytics settings and the consent settings share one consent tracker.
/// </summary>
public static class TrackerAssets
{
    static readonly object s_lock = new();
    static readonly Dictionary<string, AScriptableTracker> s_assets = new(StringComparer.Ordinal);

    /// <summary>The asset named <paramref name="name"/>; an unknown name throws, so a typo cannot drop a tracker silently.</summary>
    public static AScriptableTracker Get(string name)
    {
        lock (s_lock)
        {
            if (s_assets.TryGetValue(name, out var existing)) return existing;
            var type = FindType(name)
                ?? throw new KeyNotFoundException($"There is no tracker named \"{name}\"; the trackers are: {string.Join(", ", TrackerTypes().Select(t => t.Name))}");
            var made = (AScriptableTracker)Activator.CreateInstance(type, nonPublic: true)!;
            made.name = name;
            s_assets[name] = made;
            return made;
        }
    }

    public static T Get<T>() where T : AScriptableTracker => (T)Get(typeof(T).Name);

    /// <summary>Makes <paramref name="tracker"/> the asset of its name (trackers defined outside this assembly, tests).</summary>
    public static void Register(AScriptableTracker tracker)
    {
        lock (s_lock) s_assets[tracker.name] = tracker;
    }

    /// <summary>Forgets every asset, so the next look-up loads afresh (tests, a new run in the same process).</summary>
    internal static void Reset()
    {
        lock (s_lock) s_assets.Clear();
    }

    static Type? FindType(string name) => TrackerTypes().FirstOrDefault(t => t.Name == name);

    static IEnumerable<Type> TrackerTypes() =>
        typeof(AScriptableTracker).Assembly.GetTypes().Where(t =>
            !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(AScriptableTracker).IsAssignableFrom(t)
            && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);
}
