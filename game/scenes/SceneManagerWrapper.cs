/*
 * Queues scene requests and starts their loads one at a time. SwitchTo and OpenPopup go through
 * Enqueue to TryToShowNextScene, which picks an entry and starts it. The entry stays queued until
 * the opening scene's controller calls OnSceneControllerLoaded, which removes it and returns its
 * settings. The loader's notices and the completion of an unclaimed load repeat the evaluation, so
 * waiting entries get their turn. A switch goes before a popup, and a popup waits while another is
 * open.
 */
using Spherefront.Engine;

namespace Game;

/// <summary>
/// The scene queue: loads at most one requested scene at a time and hands each request's settings to the
/// controller of the scene that opens. Lives on the kept-alive "SceneManager" object.
/// </summary>
public sealed class SceneManagerWrapper : ViewComponent
{
    const string LOG_PREFIX = "[Scenes] ";

    readonly List<QueuedScene> m_scenesToShow = new();
    readonly List<string> m_cachedOpenScenes = new();
    /// <summary>
    /// Names are added when a popup's controller claims its entry and dropped by ReCacheOpenScenes
    /// once that scene is no longer loaded.
    /// </summary>
    readonly List<string> m_cachedOpenPopups = new();
    readonly SceneAttributesCache<string> m_sceneNames = new(SceneManagerHelpers.GetSceneName);
    readonly SceneAttributesCache<IReadOnlyList<Type>> m_popupLocations = new(SceneManagerHelpers.GetSceneLocations);
    readonly SceneAttributesCache<int> m_priorities = new(SceneManagerHelpers.GetScenePriority);
    // Read on every claim, so it is cached like the other three.
    readonly SceneAttributesCache<bool> m_startUpScenes = new(SceneManagerHelpers.IsSceneStartUp);
    /// <summary>
    /// Doubles as the "already subscribed" flag and keeps the loader that OnDestroy must detach
    /// from.
    /// </summary>
    SceneLoader? m_subscribedTo;

    /// <summary>Requests in the order they were made (read-only view for diagnostics).</summary>
    public IReadOnlyList<QueuedScene> ScenesToShow => m_scenesToShow;
    public IReadOnlyList<string> CachedOpenPopups => m_cachedOpenPopups;

    protected override void Awake() => Subscribe();

    protected override void OnDestroy()
    {
        if (m_subscribedTo == null) return;
        m_subscribedTo.SceneLoaded -= OnSceneLoaded;
        m_subscribedTo.SceneUnloaded -= OnSceneUnloaded;
        m_subscribedTo = null;
    }

    /// <summary>
    /// Called from Awake and again by the Scenes accessor. The guard prevents double handlers, and
    /// a call made without a runtime leaves the field null so a later one can succeed.
    /// </summary>
    internal void Subscribe()
    {
        if (m_subscribedTo != null || Runtime == null) return;
        m_subscribedTo = Runtime.Scenes;
        m_subscribedTo.SceneLoaded += OnSceneLoaded;
        m_subscribedTo.SceneUnloaded += OnSceneUnloaded;
    }

    void OnSceneLoaded(Scene scene, LoadMode mode) => TryToShowNextScene();

    void OnSceneUnloaded(Scene scene) => TryToShowNextScene();

    public void SwitchTo<TController, TSettings>(TSettings? sceneSettings)
        where TController : SceneController<TController, TSettings>
        where TSettings : SceneSettings, new()
    {
        Enqueue(typeof(TController), false, sceneSettings, LocalPhysicsMode.None);
    }

    public void OpenPopup<TController, TSettings>(TSettings? sceneSettings, LocalPhysicsMode localPhysicsMode)
        where TController : SceneController<TController, TSettings>
        where TSettings : SceneSettings, new()
    {
        Enqueue(typeof(TController), true, sceneSettings, localPhysicsMode);
    }

    /// <summary>
    /// With nothing loading, the chosen request starts loading inside this call; otherwise the
    /// entry waits for a later evaluation. A controller without a scene name is logged and not
    /// queued.
    /// </summary>
    void Enqueue(Type controller, bool asPopup, SceneSettings? settings, LocalPhysicsMode localPhysicsMode)
    {
        if (string.IsNullOrEmpty(m_sceneNames.Get(controller)))
        {
            Log.Error(LOG_PREFIX + "Scene controller '" + controller.Name + "' doesn't specify scene name!");
            return;
        }
        m_scenesToShow.Add(new QueuedScene(controller, asPopup, settings, asPopup ? localPhysicsMode : LocalPhysicsMode.None));
        TryToShowNextScene();
    }

    /// <summary>Called from the controller's creation: takes the settings of the loading entry of its class.</summary>
    public TSettings? OnSceneControllerLoaded<TController, TSettings>()
        where TController : SceneController<TController, TSettings>
        where TSettings : SceneSettings, new()
    {
        var controller = typeof(TController);
        // Only an entry whose load has started can be claimed. If a lobby request is still waiting
        // and the lobby is loaded directly, that request keeps its place and its settings.
        int index = m_scenesToShow.FindIndex(q => q.sceneType == controller && q.sceneLoadingOperation != null);
        if (index < 0)
        {
            // A start-up scene gets defaults quietly. The null returned below makes the
            // controller's settings property create defaults with a warning on first use.
            if (m_startUpScenes.Get(controller)) return new TSettings();
            Log.Warning(LOG_PREFIX + "Scene '" + controller.Name + "' was not found in the scenes queue. Did you load it outside of 'Scenes' module?");
            return null;
        }
        var entry = m_scenesToShow[index];
        if (entry.asPopup) m_cachedOpenPopups.Add(m_sceneNames.Get(controller));
        m_scenesToShow.RemoveAt(index);
        return entry.settings as TSettings;
    }

    /// <summary>Starts the best waiting request unless a load is in progress.</summary>
    public void TryToShowNextScene()
    {
        // Runs even with an empty queue, so closed popups leave the list; the choice below relies
        // on both lists being fresh.
        ReCacheOpenScenes();
        if (m_scenesToShow.Count == 0) return;

        // An entry still loading can become the choice, but it also sets busy, so it is not
        // started twice.
        QueuedScene? choice = null;
        bool busy = false;
        // Every entry is visited, so a finished unclaimed load is reported at each evaluation.
        foreach (var entry in m_scenesToShow.ToArray())
        {
            choice = ChooseSceneToShow(entry, choice);
            if (entry.sceneLoadingOperation is { IsDone: false }) busy = true;
        }
        if (choice != null && !busy) LoadSceneAsync(choice);
    }

    internal void ReCacheOpenScenes()
    {
        m_cachedOpenScenes.Clear();
        var loader = Runtime?.Scenes ?? EngineRuntime.CurrentOrThrow.Scenes;
        for (int i = 0; i < loader.SceneCount; i++)
        {
            var scene = loader.GetSceneAt(i);
            if (scene.IsLoaded && !string.IsNullOrEmpty(scene.Name)) m_cachedOpenScenes.Add(scene.Name);
        }
        m_cachedOpenPopups.RemoveAll(name => !m_cachedOpenScenes.Contains(name));
    }

    /// <summary>
    /// One step of a running selection: returns the better of the candidate and the choice so far.
    /// With a popup of priority 5, then switches of priority 0 and 3, the choice goes popup, first
    /// switch, second switch.
    /// </summary>
    internal QueuedScene? ChooseSceneToShow(QueuedScene candidate, QueuedScene? previousChoice)
    {
        if (candidate.sceneLoadingOperation is { IsDone: true })
        {
            Log.Error(LOG_PREFIX + "Scene '" + candidate.sceneType.Name + "' was already loaded but was not deleted from the queue. Que pasa?");
            return previousChoice;
        }

        if (candidate.asPopup)
        {
            // A switch already chosen beats a popup whatever their priorities.
            if (previousChoice != null && !previousChoice.asPopup) return previousChoice;
            if (m_cachedOpenPopups.Count > 0) return previousChoice;
            var locations = m_popupLocations.Get(candidate.sceneType);
            // An empty location list means the popup may open anywhere.
            if (locations.Count > 0 && !AnyLocationOpen(locations)) return previousChoice;
        }
        else if (previousChoice == null || previousChoice.asPopup)
        {
            return candidate;
        }

        if (previousChoice == null) return candidate;
        // Both are of the same kind here. The strict comparison keeps the earlier request on equal
        // priority.
        return m_priorities.Get(candidate.sceneType) > m_priorities.Get(previousChoice.sceneType) ? candidate : previousChoice;
    }

    bool AnyLocationOpen(IReadOnlyList<Type> locations)
    {
        foreach (var location in locations)
        {
            // Null and nameless locations cannot match; a list holding only those keeps the popup
            // waiting.
            if (location == null) continue;
            var name = m_sceneNames.Get(location);
            if (!string.IsNullOrEmpty(name) && m_cachedOpenScenes.Contains(name)) return true;
        }
        return false;
    }

    internal void LoadSceneAsync(QueuedScene entry)
    {
        var name = m_sceneNames.Get(entry.sceneType);
        if (string.IsNullOrEmpty(name))
            throw new NullReferenceException("No scene name specified for scene " + entry.sceneType.Name + "!");

        var loader = Runtime?.Scenes ?? EngineRuntime.CurrentOrThrow.Scenes;
        // The engine has a single physics world, so the entry's local physics mode is not passed on.
        var operation = loader.LoadSceneAsync(name, entry.asPopup ? LoadMode.Additive : LoadMode.Single);
        // Marks the entry as loading, which makes it claimable and blocks other loads until done.
        // With a null operation it remains a waiting entry and is tried again at the next
        // evaluation.
        entry.sceneLoadingOperation = operation;
        // A load nobody claims finishes after the loaded notice; look again then so it stops blocking.
        if (operation != null) operation.Completed += _ => { if (m_scenesToShow.Contains(entry)) TryToShowNextScene(); };
    }

    internal string SceneNameOf(Type controller) => m_sceneNames.Get(controller);
}
