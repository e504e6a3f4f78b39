using Spherefront.Engine;

namespace Game;

/// <summary>The battle scene's controller: hands the scene's start flags to the simulation host before it starts.</summary>
[SceneName("GameScene")]
[SceneStartUp]
public sealed class GameSceneController : SceneController<GameSceneController, GameSceneSettings>
{
    GameSimulation? m_gameSimulation;

    public GameSimulation? gameSimulation
    {
        get => m_gameSimulation;
        set => m_gameSimulation = value;
    }

    // Runs when the scene's objects wake; the host builds its pipelines later, in its Start.
    protected override void OnAwake()
    {
        m_gameSimulation ??= FindHostInOwnScene();
        if (m_gameSimulation == null)
        {
            Log.Error("GameSceneController: the scene has no GameSimulation to hand the start flags to.");
            return;
        }
        m_gameSimulation.startPaused = settings.startPaused;
        m_gameSimulation.showHelpMessages = settings.showHelpMessages;
    }

    GameSimulation? FindHostInOwnScene()
    {
        var scene = SceneObject.Scene;
        if (scene == null) return null;
        foreach (var root in scene.RootObjects)
        {
            var host = root.GetComponentInChildren<GameSimulation>(includeInactive: true);
            if (host != null) return host;
        }
        return null;
    }
}
