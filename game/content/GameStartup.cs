using Spherefront.Engine;

namespace Game.Content;

/// <summary>
/// What the app runs once before the first frame: the game's scenes, the start-up hooks and the first scene,
/// opened through the scene queue when it belongs to a declared controller.
/// </summary>
public static class GameStartup
{
    // The declared controllers' scenes, each opened through the queue with default settings.
    static readonly (Type Controller, Action Open)[] s_declaredScenes =
    {
        (typeof(GameSceneController), () => Scenes.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings())),
        (typeof(LoginSceneController), () => Scenes.SwitchTo<LoginSceneController, LoginSceneSettings>(new LoginSceneSettings())),
        (typeof(NameInputSceneController), () => Scenes.SwitchTo<NameInputSceneController, NameInputSceneSettings>(new NameInputSceneSettings())),
        (typeof(WelcomeSceneController), () => Scenes.SwitchTo<WelcomeSceneController, WelcomeSceneSettings>(new WelcomeSceneSettings())),
        (typeof(LobbySceneController), () => Scenes.SwitchTo<LobbySceneController, LobbySceneSettings>(new LobbySceneSettings())),
    };

    /// <summary>
    /// Registers the game's scenes that are missing, runs the start-up hooks and asks for the first scene:
    /// <paramref name="sceneName"/>, or the battle when it is null. False, with the reason, for an unknown name;
    /// nothing is opened then.
    /// </summary>
    public static bool Run(EngineRuntime runtime, string? sceneName, out string? error)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MakeCurrent();
        GameScenes.Register(runtime.Scenes.Catalog);
        if (GameResources.FindRoot() is { } resources) runtime.GetOrAddService(_ => new ResourceLibrary()).AddRoot(resources);

        error = null;
        var catalog = runtime.Scenes.Catalog;
        if (sceneName != null && catalog.IndexOf(sceneName) < 0)
        {
            var known = Enumerable.Range(0, catalog.Count).Select(catalog.NameAt);
            error = $"there is no scene \"{sceneName}\"; the scenes are: {string.Join(", ", known)}";
            return false;
        }

        GameAudio.Start(runtime);
        // What a versus battle checks across devices: this one's battle configuration.
        runtime.SetService(new VersusOptions
        {
            ConfigFingerprint = BattleConfigFingerprint.Of(BattleContent.LoadConfig()),
            PlayWithBot = runtime.GetService<VersusOptions>()?.PlayWithBot ?? false,
        });
        Preloading.BeforeSceneLoad();
        DebugMenuPreloading.BeforeSceneLoad();
        OpenFirstScene(runtime, sceneName ?? GameScenes.GAME_SCENE);
        return true;
    }

    static void OpenFirstScene(EngineRuntime runtime, string sceneName)
    {
        foreach (var (controller, open) in s_declaredScenes)
        {
            if (SceneManagerHelpers.GetSceneName(controller) == sceneName)
            {
                open();
                return;
            }
        }
        // Any other registered scene (a level, the widget gallery) is a plain engine load.
        runtime.Scenes.LoadSceneAsync(sceneName);
    }
}
