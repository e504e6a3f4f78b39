using Spherefront.Engine;

namespace Game;

/// <summary>
/// Base of every scene's controller. When the engine wakes it, it claims its settings from the scene queue,
/// then runs <see cref="OnAwake"/>.
/// </summary>
public abstract class SceneController<TController, TSettings> : ViewComponent
    where TController : SceneController<TController, TSettings>
    where TSettings : SceneSettings, new()
{
    TSettings? m_settings;

    /// <summary>This scene's settings; defaults (with a warning, once) when none were handed over.</summary>
    protected TSettings settings
    {
        get
        {
            if (m_settings != null) return m_settings;
            Log.Warning("Settings for '" + typeof(TController).Name + "' were not set, using default value...");
            m_settings = new TSettings();
            return m_settings;
        }
    }

    protected sealed override void Awake()
    {
        m_settings = Scenes.OnSceneControllerLoaded<TController, TSettings>();
        OnAwake();
    }

    protected virtual void OnAwake()
    {
    }

    /// <summary>Starts unloading this controller's scene; for a popup that closes itself.</summary>
    public void UnloadScene()
    {
        var loader = Runtime?.Scenes ?? EngineRuntime.CurrentOrThrow.Scenes;
        loader.UnloadSceneAsync(Scenes.SceneNameOf(typeof(TController)));
    }
}
