using System.Reflection;

namespace UDM;

/// <summary>Finds the page classes: public, concrete, derived from <see cref="ADebugMenu"/>, with a parameterless constructor.</summary>
public static class DebugMenuPages
{
    static Type[]? s_found;

    /// <summary>The page classes of every loaded assembly and every assembly they reference; looked up once per process.</summary>
    public static IReadOnlyList<Type> All() => s_found ??= Scan(LoadedAndReferenced());

    /// <summary>
    /// The loaded assemblies and, transitively, the program's own assemblies they reference: an assembly of
    /// pages that no code has touched yet is not loaded when the menu first looks.
    /// </summary>
    public static List<Assembly> LoadedAndReferenced()
    {
        var found = new List<Assembly>();
        var seen = new HashSet<string>();
        var pending = new Queue<Assembly>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (seen.Add(assembly.GetName().Name ?? "")) pending.Enqueue(assembly);
        }
        while (pending.TryDequeue(out var assembly))
        {
            found.Add(assembly);
            if (assembly.IsDynamic || IsFramework(assembly.GetName())) continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (IsFramework(reference) || !seen.Add(reference.Name ?? "")) continue;
                try { pending.Enqueue(Assembly.Load(reference)); }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        return found;
    }

    // The framework holds no pages; skipping it keeps the walk to the program's own few assemblies.
    static bool IsFramework(AssemblyName name) =>
        name.Name is null or "netstandard" or "mscorlib" || name.Name.StartsWith("System", StringComparison.Ordinal)
        || name.Name.StartsWith("Microsoft", StringComparison.Ordinal);

    public static Type[] Scan(IEnumerable<Assembly> assemblies) =>
        assemblies.Where(References).SelectMany(ExportedTypes).Where(IsPage).ToArray();

    public static bool IsPage(Type type) =>
        type.IsVisible && type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && typeof(ADebugMenu).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>Only assemblies that can hold pages: this one and those referencing it.</summary>
    static bool References(Assembly assembly)
    {
        var self = typeof(ADebugMenu).Assembly;
        if (assembly == self) return true;
        if (assembly.IsDynamic) return false;
        var name = self.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == name);
    }

    static IEnumerable<Type> ExportedTypes(Assembly assembly)
    {
        try { return assembly.GetExportedTypes(); }
        catch (Exception ex) when (ex is ReflectionTypeLoadException or FileNotFoundException or NotSupportedException) { return Type.EmptyTypes; }
    }

    /// <summary>One instance of each page class, sorted ordinally by name.</summary>
    public static List<ADebugMenu> Create(IEnumerable<Type> pageTypes)
    {
        var pages = pageTypes.Where(IsPage).Distinct().Select(t => (ADebugMenu)Activator.CreateInstance(t)!).ToList();
        pages.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return pages;
    }
}
