using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Spherefront.Engine;

/// <summary>
/// Copies a component's own fields (those declared below the engine's base classes) onto another
/// instance of the same type. References to objects and components of the copied hierarchy are
/// redirected to their copies, also inside arrays and lists; lists and arrays themselves are never shared.
/// The reflection is done once per type.
/// </summary>
internal sealed class FieldCopier
{
    static readonly ConcurrentDictionary<Type, FieldCopier> s_cache = new();
    readonly FieldInfo[] m_fields;

    FieldCopier(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(ViewComponent) && t != typeof(Transform); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<DoNotCopyAttribute>() == null) fields.Add(f);
        }
        m_fields = fields.ToArray();
    }

    public static FieldCopier For(Type type) => s_cache.GetOrAdd(type, t => new FieldCopier(t));

    public void Copy(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var f in m_fields)
            f.SetValue(target, Remap(f.GetValue(source), map));
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case string:
                return value;
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    if (!array.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                        }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var e in list)
                        copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                    return copy;
                }
            default:
                return value;
        }
    }
}
