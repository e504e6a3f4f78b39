/*
 * Runs GameStartup.Run on a fresh runtime and checks what it leaves behind: services, tweening,
 * scenes and the debug menu. Run takes a scene name, or null for the battle, and reports failure
 * through its result and an error text. The scene itself opens in a later frame, so a test runs at
 * least one before it looks. Services outlives a single runtime, so tests that must see something
 * registered clear it first. The collection keeps these start-ups from running beside others.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Motion;
using Spherefront.Engine.UI;

namespace Spherefront.Game.Tests.Scenes;

[Collection(GameStartUpCollection.NAME)]
public class GameStartupTests
{
    /// <summary>
    /// Runs no frame, so the scene is still to open when this returns. The runtime is handed over
    /// undisposed, even after a failed start; the caller must dispose it.
    /// </summary>
    static (EngineRuntime runtime, bool ok, string? error) Start(string? scene)
    {
        var runtime = GameTestRuntime.Create();
        bool ok = GameStartup.Run(runtime, scene, out var error);
        return (runtime, ok, error);
    }

    [Fact]
    public void Start_up_registers_services_then_opens_the_battle_through_the_queue()
    {
        // Cleared so that finding them afterwards proves this start-up registered them, not an
        // earlier test.
        Services.Set<PlayerProfile>(null);
        Services.Set<GameRuntimeOptions>(null);
        var (runtime, ok, error) = Start(null);
        using (runtime)
        {
            Assert.True(ok, error);
            Assert.True(Services.Has<PlayerProfile>());
            Assert.True(Services.Has<GameRuntimeOptions>());
            runtime.RunFrames(2);

            Assert.Equal("GameScene", runtime.Scenes.ActiveScene.Name);
            var host = runtime.FindObjectOfType<GameSimulation>()!;
            Assert.True(host.startPaused);
            Assert.True(host.showHelpMessages);
            Assert.NotNull(host.GetWorld());
            Assert.Same(Services.Get<GameRuntimeOptions>(), Services.Get<GameRuntimeOptions>());
            Assert.Empty(SceneQueueWarnings.Of(GameTestRuntime.Messages(LogLevel.Warning)));
            Assert.Empty(GameTestRuntime.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void Start_up_initialises_tweening_with_the_default_settings_before_the_first_scene_is_built()
    {
        Services.Set<PlayerProfile>(null);
        using var runtime = GameTestRuntime.Create();
        (bool tweening, bool profile)? seenByScene = null;
        // Registered before the start-up, so this builder is the one that runs for the login
        // scene. It notes what is ready at the moment the scene is built, which a check after the
        // frame could not tell.
        runtime.Scenes.Catalog.Register("LoginScene", ctx =>
        {
            seenByScene = (Tweens.IsInitialised, Services.Has<PlayerProfile>());
            ctx.CreateObject("App's own login");
        });
        // Must be off at first, or finding it on later would not show that the start-up did it.
        Assert.False(Tweens.IsInitialised);

        Assert.True(GameStartup.Run(runtime, "LoginScene", out var error), error);
        Assert.True(Tweens.IsInitialised);
        Assert.Equal(new TweenSettings(), Tweens.Settings);
        runtime.RunFrame();
        // Stays null if the builder never ran, so this also fails when no scene was built.
        Assert.Equal((true, true), seenByScene);
    }

    /// <summary>
    /// Each row pairs a scene with the controller type and the title text that only the right scene
    /// would show.
    /// </summary>
    [Theory]
    [InlineData("LoginScene", typeof(LoginSceneController), LoginScreen.TITLE_TEXT)]
    [InlineData("NameInputScene", typeof(NameInputSceneController), "WHAT'S YOUR NAME?")]
    [InlineData("WelcomeScene", typeof(WelcomeSceneController), "WELCOME, COMMANDER")]
    [InlineData("LobbyScene", typeof(LobbySceneController), "LOBBY")]
    public void Named_front_scene_opens_with_its_controller_and_title(string scene, Type controller, string title)
    {
        var (runtime, ok, error) = Start(scene);
        using (runtime)
        {
            Assert.True(ok, error);
            runtime.RunFrame();

            // The list holds just the named scene, so the runtime's first empty one has been
            // replaced and not kept beside it.
            Assert.Equal(new[] { scene }, runtime.Scenes.LoadedScenes.Select(s => s.Name));
            Assert.NotNull(runtime.Find(GameScenes.CONTROLLER_OBJECT_NAME)!.GetComponent(controller));
            Assert.Equal(title, runtime.Find(GameScenes.TITLE_OBJECT_NAME)!.GetComponent<Text>()!.Value);
            // Through the queue: even the welcome scene, which is no start-up scene, finds its entry.
            Assert.Empty(SceneQueueWarnings.Of(GameTestRuntime.Messages(LogLevel.Warning)));
        }
    }

    [Fact]
    public void Unknown_scene_name_fails_and_opens_nothing()
    {
        var (runtime, ok, error) = Start("Nowhere");
        using (runtime)
        {
            Assert.False(ok);
            // The error has to quote the name that was asked for and also mention a scene that
            // does exist.
            Assert.Contains("\"Nowhere\"", error);
            Assert.Contains("LoginScene", error);
            runtime.RunFrame();
            // "Untitled" is the scene the runtime begins with; finding it alone after a frame
            // shows that nothing was queued.
            Assert.Equal(new[] { "Untitled" }, runtime.Scenes.LoadedScenes.Select(s => s.Name));
        }
    }

    /// <summary>
    /// The first row has no launch options at all, the second has them without the menu. The last
    /// asks for the menu but runs headless, which wins, so nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    public void The_debug_menu_hook_acts_only_when_the_debug_menu_was_asked_for(bool launched, bool debugMenu, bool headless, bool shown)
    {
        using var runtime = GameTestRuntime.Create();
        if (launched) runtime.SetService(new LaunchOptions { DebugMenu = debugMenu, Headless = headless });
        runtime.Scenes.Catalog.Register("LoginScene", ctx => ctx.CreateObject("App's own login"));
        Assert.True(GameStartup.Run(runtime, "LoginScene", out var error), error);
        runtime.RunFrame();

        Assert.Equal(shown, DebugMenuPreloading.IsDebugMenuEnabled);
        // The flag and the canvas must agree in every row: a flag without a canvas, or a canvas
        // without the flag, fails.
        Assert.Equal(shown, runtime.Find(DebugMenuPreloading.CANVAS_NAME) != null);
    }

    [Fact]
    public void Scenes_already_registered_by_the_app_are_kept()
    {
        using var runtime = GameTestRuntime.Create();
        // The app's login goes in first, and the start-up must not overwrite it with the game's
        // own.
        runtime.Scenes.Catalog.Register("LoginScene", ctx => ctx.CreateObject("App's own login"));
        Assert.True(GameStartup.Run(runtime, "LoginScene", out _));
        runtime.RunFrame();
        Assert.NotNull(runtime.Find("App's own login"));
        // Keeping one scene must not stop the rest from being added: LevelDefault, which the app
        // did not register, has to be in the catalog.
        Assert.True(runtime.Scenes.Catalog.IndexOf("LevelDefault") >= 0);
    }
}
