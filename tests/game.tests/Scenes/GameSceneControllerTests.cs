using Game;
using Spherefront.Engine;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Scenes;

public class GameSceneControllerTests
{
    public static TheoryData<string, bool> Openings => new()
    {
        { "queue with default settings", true },
        { "restart", false },
        { "engine load of LevelDefault", true },
        { "engine load of GameScene", true },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Controller_hands_the_flags_to_the_host_before_it_starts(string opening, bool expected)
    {
        using var runtime = GameTestRuntime.Create();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());

        // Loaded notices come after every object of the scene woke and before any of them started.
        (bool paused, bool help, bool started)? atWake = null;
        runtime.Scenes.SceneLoaded += (scene, _) =>
        {
            var host = runtime.FindObjectOfType<GameSimulation>()!;
            atWake = (host.startPaused, host.showHelpMessages, host.GetWorld() != null);
        };

        switch (opening)
        {
            case "queue with default settings": SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings()); break;
            case "restart": BattleRestart.Reopen(); break;
            case "engine load of LevelDefault": runtime.Scenes.LoadSceneAsync("LevelDefault"); break;
            case "engine load of GameScene": runtime.Scenes.LoadSceneAsync("GameScene"); break;
        }
        runtime.RunFrames(2);

        Assert.Equal((expected, expected, false), atWake);
        Assert.NotNull(runtime.FindObjectOfType<GameSimulation>()!.GetWorld());
        Assert.Empty(SceneQueueWarnings.Of(GameTestRuntime.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void Restart_replaces_a_running_battle_with_one_unpaused_and_without_help()
    {
        using var runtime = GameTestRuntime.Create();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(3);
        var first = runtime.FindObjectOfType<GameSimulation>()!;
        Assert.True(first.startPaused);

        BattleRestart.Reopen();
        runtime.RunFrames(2);

        var second = Assert.Single(runtime.FindObjectsOfType<GameSimulation>());
        Assert.NotSame(first, second);
        Assert.False(second.startPaused);
        Assert.False(second.showHelpMessages);
        Assert.Equal(new[] { "GameScene" }, runtime.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Settings_defaults_are_both_true()
    {
        var settings = new GameSceneSettings();
        Assert.True(settings.startPaused);
        Assert.True(settings.showHelpMessages);
        Assert.Equal("Stranger", new WelcomeSceneSettings().PlayerName);
        Assert.Equal("Ann", new WelcomeSceneSettings("Ann").PlayerName);
    }
}
