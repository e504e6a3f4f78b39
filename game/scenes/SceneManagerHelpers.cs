using System.Reflection;

namespace Game;

/// <summary>Reads the class-level scene declarations of a controller class. Slow: callers cache the results.</summary>
public static class SceneManagerHelpers
{
    static readonly IReadOnlyList<Type> s_noLocations = Array.Empty<Type>();

    /// <summary>The first declaration of kind T on the class, inherited ones included, or null.</summary>
    public static T? GetAttribute<T>(Type type) where T : Attribute
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetCustomAttribute<T>(inherit: true);
    }

    public static string GetSceneName(Type type) => GetAttribute<SceneNameAttribute>(type)?.sceneName ?? "";

    public static IReadOnlyList<Type> GetSceneLocations(Type type) =>
        GetAttribute<ScenePopupLocationsAttribute>(type)?.sceneTypes ?? s_noLocations;

    public static int GetScenePriority(Type type) => GetAttribute<ScenePopupPriorityAttribute>(type)?.scenePriority ?? 0;

    public static bool IsSceneStartUp(Type type) => GetAttribute<SceneStartUpAttribute>(type) != null;
}
