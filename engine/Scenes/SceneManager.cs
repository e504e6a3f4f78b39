/*
 * Passes scene calls to the current runtime's SceneLoader and holds no state of its own. Loads and
 * unloads are only queued here; the loader runs them in request order at the end of the frame.
 */
namespace Spherefront.Engine;

/// <summary>The current runtime's <see cref="SceneLoader"/> for game code.</summary>
public static class SceneManager
{
    static SceneLoader L => EngineRuntime.CurrentOrThrow.Scenes;

    /// <summary>
    /// Returns null, after the loader logs an error, when the name is not registered, so check
    /// before awaiting.
    /// </summary>
    public static SceneOperation? LoadSceneAsync(string name, LoadMode mode = LoadMode.Single) => L.LoadSceneAsync(name, mode);
    public static SceneOperation? LoadSceneAsync(int buildIndex, LoadMode mode = LoadMode.Single) => L.LoadSceneAsync(buildIndex, mode);
    public static SceneOperation? UnloadSceneAsync(string name) => L.UnloadSceneAsync(name);
    public static SceneOperation? UnloadSceneAsync(Scene scene) => L.UnloadSceneAsync(scene);
    public static Scene GetActiveScene() => L.ActiveScene;
    public static bool SetActiveScene(Scene scene) => L.SetActiveScene(scene);
    public static IReadOnlyList<Scene> LoadedScenes => L.LoadedScenes;
    public static int SceneCount => L.SceneCount;
    public static Scene GetSceneAt(int index) => L.GetSceneAt(index);
    public static Scene? GetSceneByName(string name) => L.GetSceneByName(name);

    /// <summary>
    /// Handlers attach to the loader that is current when they are added; removing one works only
    /// while that same runtime is current.
    /// </summary>
    public static event Action<Scene, LoadMode> SceneLoaded { add => L.SceneLoaded += value; remove => L.SceneLoaded -= value; }
    public static event Action<Scene> SceneUnloaded { add => L.SceneUnloaded += value; remove => L.SceneUnloaded -= value; }
    public static event Action<Scene, Scene> ActiveSceneChanged { add => L.ActiveSceneChanged += value; remove => L.ActiveSceneChanged -= value; }
}
