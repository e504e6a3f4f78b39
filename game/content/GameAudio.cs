using Spherefront.Engine;
using Spherefront.Engine.Audio;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// The game's sound at start-up: the stored switches go to the engine's player, the sounds are made on a
/// worker (so the first screen does not wait for them) and handed over on the main thread, and each scene
/// brings its music: the battle's loop in a battle, the front screens' loop elsewhere. Every button pressed
/// in a loaded scene clicks.
/// </summary>
internal static class GameAudio
{
    public static void Start(EngineRuntime runtime)
    {
        GameSettings.ApplyAudio(runtime);
        var player = AudioPlayer.Of(runtime);
        runtime.Scenes.SceneLoaded += (scene, _) => OnSceneLoaded(scene);
        if (player.HasSound(GameSounds.BUTTON)) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Task.Run(GameSounds.Make).ContinueWith(made => runtime.Post(() =>
        {
            if (made.IsCompletedSuccessfully)
            {
                GameSounds.AddTo(player, made.Result);
                string output = player.Device.IsAvailable ? "" : " (no audio device: silent)";
                runtime.Logger.Info($"{made.Result.Effects.Count} sounds and {made.Result.Music.Count} music loops made in {watch.ElapsedMilliseconds} ms{output}", "Audio");
            }
            else runtime.Logger.Error($"The game's sounds could not be made: {made.Exception?.GetBaseException().Message}; it runs silently.");
        }), TaskScheduler.Default);
    }

    public static bool IsBattle(string sceneName) =>
        sceneName is GameScenes.GAME_SCENE or GameScenes.LEVEL_DEFAULT;

    static void OnSceneLoaded(Scene scene)
    {
        GameSounds.PlayMusic(IsBattle(scene.Name) ? GameSounds.MUSIC_BATTLE : GameSounds.MUSIC_FRONT);
        foreach (var root in scene.RootObjects)
        {
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
            {
                // Once per button, however often the scene's objects are looked at.
                button.OnClick.RemoveListener(Click);
                button.OnClick.AddListener(Click);
            }
        }
    }

    static void Click() => GameSounds.Play(GameSounds.BUTTON);
}
