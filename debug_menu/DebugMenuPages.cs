using System.Reflection;

namespace UDM;

/// <summary>Finds the page classes: public, concrete, derived from <see cref="ADebugMenu"/>, with a parameterless constructor.</summary>
public static class DebugMenuPages
{
    static Type[]? s_found;

    /// <summary>The page classes of every loaded assembly; looked up once per process.</summary>
    public static IReadOnlyList<Type> All() => s_found ??= Scan(AppDomain.CurrentDomain.GetAssemblies());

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
