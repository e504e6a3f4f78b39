using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Spherefront.Engine;

/// <summary>
/// Copies a component's own fields (those declared below the engine's base classes) onto another
/// instance of the same type. References to objects and components of the copied hierarchy are
/// redirected to their copies, also inside arrays and lists; lists and arrays themselves are never shared.
/// The copy is compiled once per type, so value fields are not boxed: spawning a unit copies hundreds of them.
/// </summary>
internal sealed class FieldCopier
{
    static readonly ConcurrentDictionary<Type, FieldCopier> s_cache = new();

    delegate void CopyFields(Component source, Component target, Dictionary<object, object> map, bool reuse);
    delegate void ResetOwnFields(Component pristine, Component target);

    readonly CopyFields m_copy;
    readonly ResetOwnFields? m_resetOwn;
    readonly Component? m_pristine;

    /// <summary>
    /// Whether <see cref="Reset"/> can bring a used instance back to a fresh copy's state: every field a copy does not take
    /// over holds a value, nothing, or a list or dictionary that a fresh instance starts empty.
    /// </summary>
    public bool CanReset { get; }

    FieldCopier(Type type)
    {
        var copied = new List<FieldInfo>();
        var own = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(ViewComponent) && t != typeof(Transform); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                (f.GetCustomAttribute<DoNotCopyAttribute>() == null ? copied : own).Add(f);
        }
        m_copy = CompileCopy(type, copied);
        if (own.Count == 0)
        {
            CanReset = true;
            return;
        }
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null) return;
        m_pristine = (Component)Activator.CreateInstance(type)!;
        CanReset = own.All(f => f.FieldType.IsValueType || f.GetValue(m_pristine) is null or string or IDictionary || f.GetValue(m_pristine) is IList and not Array);
        if (CanReset) m_resetOwn = CompileResetOwn(type, own);
    }

    public static FieldCopier For(Type type) => s_cache.GetOrAdd(type, t => new FieldCopier(t));

    /// <summary>Fresh copy: arrays and lists are cloned.</summary>
    public void Copy(Component source, Component target, Dictionary<object, object> map) => m_copy(source, target, map, false);

    /// <summary>
    /// Brings a used instance back to what a fresh copy of <paramref name="source"/> holds: copied fields as
    /// <see cref="Copy"/> gives them (refilling the instance's own arrays and lists where they fit rather than cloning),
    /// and every field a copy does not take over back at a new instance's value.
    /// </summary>
    public void Reset(Component source, Component target, Dictionary<object, object> map)
    {
        m_copy(source, target, map, true);
        if (m_resetOwn != null) m_resetOwn(m_pristine!, target);
    }

    static CopyFields CompileCopy(Type type, List<FieldInfo> fields)
    {
        var method = new DynamicMethod($"CopyFields_{type.Name}", null,
            [typeof(Component), typeof(Component), typeof(Dictionary<object, object>), typeof(bool)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            if (!f.FieldType.IsValueType)
            {
                // The value the target holds now, so a reset can refill it in place.
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, f.DeclaringType!);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldarg_3);
                il.Emit(OpCodes.Call, RemapFor(f.FieldType));
                if (f.FieldType != typeof(object)) il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<CopyFields>();
    }

    static ResetOwnFields CompileResetOwn(Type type, List<FieldInfo> fields)
    {
        var method = new DynamicMethod($"ResetOwnFields_{type.Name}", null, [typeof(Component), typeof(Component)],
            typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var f in fields)
        {
            if (f.FieldType.IsValueType)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, f.DeclaringType!);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, f.DeclaringType!);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
                continue;
            }
            // A collection a new instance starts with is emptied in place (it may be read-only); anything else is the new instance's value.
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Call, typeof(FieldCopier).GetMethod(nameof(PristineValue), BindingFlags.Static | BindingFlags.NonPublic)!);
            if (f.IsInitOnly)
            {
                il.Emit(OpCodes.Pop);
                continue;
            }
            var stored = il.DeclareLocal(typeof(object));
            il.Emit(OpCodes.Stloc, stored);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldloc, stored);
            if (f.FieldType != typeof(object)) il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<ResetOwnFields>();
    }

    static object? PristineValue(object? pristine, object? current)
    {
        if (pristine is null or string) return pristine;
        if (current != null && !ReferenceEquals(current, pristine) && current.GetType() == pristine.GetType())
        {
            if (current is IDictionary d) d.Clear();
            else ((IList)current).Clear();
            return current;
        }
        // The instance lost its own collection; a fresh one of the same kind stands in for it.
        return Activator.CreateInstance(pristine.GetType());
    }

    static MethodInfo RemapFor(Type fieldType)
    {
        var flags = BindingFlags.Static | BindingFlags.NonPublic;
        if (fieldType.IsArray && fieldType.GetArrayRank() == 1)
            return typeof(FieldCopier).GetMethod(nameof(RemapArray), flags)!.MakeGenericMethod(fieldType.GetElementType()!);
        if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
            return typeof(FieldCopier).GetMethod(nameof(RemapList), flags)!.MakeGenericMethod(fieldType.GetGenericArguments()[0]);
        return typeof(FieldCopier).GetMethod(nameof(RemapObject), flags)!;
    }

    static object? RemapObject(object? value, object? current, Dictionary<object, object> map, bool reuse) => Remap(value, map);

    static T[]? RemapArray<T>(T[]? value, T[]? current, Dictionary<object, object> map, bool reuse)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return (T[])mapped;
        // An array whose runtime type is not T[] (covariance) takes the general path.
        if (value.GetType() != typeof(T[])) return (T[]?)Remap(value, map);
        var copy = reuse && current != null && current.Length == value.Length && !ReferenceEquals(current, value) && current.GetType() == typeof(T[])
            ? current : new T[value.Length];
        Array.Copy(value, copy, value.Length);
        if (!typeof(T).IsValueType)
            for (int i = 0; i < copy.Length; i++)
            {
                object? e = copy[i];
                if (e != null && map.TryGetValue(e, out var m)) copy[i] = (T)m;
            }
        return copy;
    }

    static List<T>? RemapList<T>(List<T>? value, List<T>? current, Dictionary<object, object> map, bool reuse)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return (List<T>)mapped;
        if (value.GetType() != typeof(List<T>)) return (List<T>?)Remap(value, map);
        List<T> copy;
        if (reuse && current != null && !ReferenceEquals(current, value) && current.GetType() == typeof(List<T>))
        {
            copy = current;
            copy.Clear();
        }
        else copy = new List<T>(value.Count);
        if (typeof(T).IsValueType)
        {
            copy.AddRange(value);
            return copy;
        }
        foreach (var e in value)
            copy.Add(e is { } o && map.TryGetValue(o, out var m) ? (T)m : e);
        return copy;
    }

    /// <summary>Fields of other declared types (object, interfaces, base classes) that may hold an array or a list.</summary>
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
