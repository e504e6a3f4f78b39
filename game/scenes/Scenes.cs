using Spherefront.Engine;

namespace Game;

/// <summary>Opens scenes by their controller class, through the one scene queue of the running engine.</summary>
public static class Scenes
{
    public const string MANAGER_OBJECT_NAME = "SceneManager";

    // Per thread, and checked against the current runtime: tests run several runtimes side by side.
    [ThreadStatic] static SceneManagerWrapper? m_managerReference;

    static SceneManagerWrapper manager
    {
        get
        {
            if (m_managerReference != null && !BelongsToCurrentRuntime(m_managerReference)) m_managerReference = null;
            if (m_managerReference == null)
            {
                var runtime = EngineRuntime.CurrentOrThrow;
                var holder = new SceneObject(MANAGER_OBJECT_NAME);
                m_managerReference = holder.AddComponent<SceneManagerWrapper>();
                Objects.KeepAlive(holder);
                m_managerReference.Subscribe();
            }
            return m_managerReference;
        }
    }

    // A queue destroyed with its object cannot hear scene notices any more, so it counts as gone.
    static bool BelongsToCurrentRuntime(SceneManagerWrapper wrapper) =>
        wrapper.Runtime == EngineRuntime.Current && Objects.IsAlive(wrapper);

    public static void SwitchTo<TController, TSettings>(TSettings? sceneSettings)
        where TController : SceneController<TController, TSettings>
        where TSettings : SceneSettings, new()
    {
        manager.SwitchTo<TController, TSettings>(sceneSettings);
    }

    public static void OpenPopup<TController, TSettings>(TSettings? sceneSettings)
        where TController : SceneController<TController, TSettings>
        where TSettings : SceneSettings, new()
    {
        manager.OpenPopup<TController, TSettings>(sceneSettings, LocalPhysicsMode.None);
    }

    /// <summary>For <see cref="SceneController{TController,TSettings}"/> only.</summary>
    public static TSettings? OnSceneControllerLoaded<TController, TSettings>()
        where TController : SceneController<TController, TSettings>
        where TSettings : SceneSettings, new()
    {
        return manager.OnSceneControllerLoaded<TController, TSettings>();
    }

    internal static string SceneNameOf(Type controller) => manager.SceneNameOf(controller);

    /// <summary>The queue of the current runtime, made on first use (for diagnostics and tests).</summary>
    internal static SceneManagerWrapper Manager => manager;
}
