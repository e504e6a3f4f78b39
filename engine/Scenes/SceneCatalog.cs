namespace Spherefront.Engine;

/// <summary>The current runtime's scene list, for registering scenes at start-up.</summary>
public static class SceneCatalog
{
    static SceneBuildList L => EngineRuntime.CurrentOrThrow.Scenes.Catalog;

    /// <summary>Adds a scene built by <paramref name="build"/>; returns its build index.</summary>
    public static int Register(string name, Action<SceneBuildContext> build) => L.Register(name, build);
    public static int IndexOf(string name) => L.IndexOf(name);
    public static int Count => L.Count;
    public static string NameAt(int buildIndex) => L.NameAt(buildIndex);
}
