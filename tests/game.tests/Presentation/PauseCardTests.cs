/*
 * Checks the pause card of a running battle: what opens and closes it, that the clock and the
 * battle state stand still under it, and what its buttons store or start. StartedBattle gives a
 * battle on a windowless backend, and the tests steer it by pressing keys, changing the backend's
 * background flag or calling the card directly. Input and scene changes take effect in the frames
 * that follow, so the tests run frames before they look. Stopping is seen in two places, the
 * runtime's clock and the process-wide Time.TimeScale.
 */
using System.Numerics;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using SceneQueue = Game.Scenes;

namespace Spherefront.Game.Tests.Presentation;

public class PauseCardTests
{
    /// <summary>
    /// The caller owns the returned runtime and has to dispose it. The seed is fixed so that the
    /// battle runs the same way each time, and the launch options name a level, which takes
    /// precedence over a stored one.
    /// </summary>
    static (EngineRuntime Runtime, NullBackend Backend, PauseCard Card) StartedBattle()
    {
        var backend = new NullBackend(540, 960);
        var runtime = GameTestRuntime.StartBattle(backend, 120, r => r.SetService(new LaunchOptions { Difficulty = Difficulty.Normal }), seed: 3);
        return (runtime, backend, runtime.FindObjectOfType<PauseCard>()!);
    }

    /// <summary>
    /// Holds the key down for exactly one frame. The release comes after that frame, so a second
    /// Tap is a new press and not a key still held.
    /// </summary>
    static void Tap(NullBackend backend, EngineRuntime runtime, Key key)
    {
        backend.PressKey(key);
        runtime.RunFrame();
        backend.ReleaseKey(key);
    }

    // Where every unit and building stands and how healthy it is: the battle's state, to the bit.
    static List<(Vector3, float)> State(EngineRuntime runtime)
    {
        // The list keeps the filter's order and is compared element by element with exact floats,
        // so an added or removed entity, or the smallest move, makes two snapshots differ.
        var things = runtime.FindObjectOfType<GameSimulation>()!.GetWorld()!.GetFilter<Spherefront.Ecs.EcsFilter<CHealth, CSceneObject>>();
        var state = new List<(Vector3, float)>();
        foreach (var i in things) state.Add((things.Get2(i).transform?.Position ?? Vector3.Zero, things.Get1(i).current));
        return state;
    }

    [Fact]
    public void Escape_stops_the_battle_clock_and_escape_again_resumes_it_at_the_scale_it_had()
    {
        var (runtime, backend, card) = StartedBattle();
        using (runtime)
        {
            // A scale other than 1, so that a resume which simply set the clock to normal speed
            // would fail below.
            Time.TimeScale = 1.5f;
            runtime.RunFrame();
            Tap(backend, runtime, Key.Escape);
            Assert.True(card.IsOpen);
            Assert.True(card.Cover!.ActiveSelf);
            double stoppedAt = runtime.Clock.TimeAsDouble;
            var state = State(runtime);

            runtime.RunFrames(300);
            Assert.Equal(stoppedAt, runtime.Clock.TimeAsDouble);
            Assert.Equal(state, State(runtime));
            Assert.Equal(0f, Time.TimeScale);

            Tap(backend, runtime, Key.Escape);
            Assert.False(card.IsOpen);
            Assert.False(card.Cover!.ActiveSelf);
            Assert.Equal(1.5f, Time.TimeScale);
            // The frame that took the key had begun stopped; the clock goes on from the next one, where it stopped.
            Assert.Equal(stoppedAt, runtime.Clock.TimeAsDouble);
            // The battle's clock moves in whole 1/60 s ticks: four frames at 1.5 times are six of them.
            runtime.RunFrames(4);
            Assert.Equal(stoppedAt + 6 / 60.0, runtime.Clock.TimeAsDouble, 9);
        }
    }

    [Fact]
    public void The_window_going_to_the_background_opens_the_card_and_it_waits_for_the_player()
    {
        var (runtime, backend, card) = StartedBattle();
        using (runtime)
        {
            backend.InBackground = true;
            runtime.RunFrames(2);
            Assert.True(card.IsOpen);
            double stoppedAt = runtime.Clock.TimeAsDouble;
            backend.InBackground = false;
            // Coming back to the foreground does not close the card, even after thirty frames; it
            // takes the call to Resume.
            runtime.RunFrames(30);
            Assert.True(card.IsOpen);
            Assert.Equal(stoppedAt, runtime.Clock.TimeAsDouble);

            card.Resume();
            runtime.RunFrame();
            Assert.True(runtime.Clock.TimeAsDouble > stoppedAt);
        }
    }

    [Fact]
    public void Going_to_the_background_over_the_play_cover_or_in_a_shared_clock_battle_opens_no_card()
    {
        var backend = new NullBackend(540, 960);
        // Set up by hand instead of through StartedBattle because the play cover has to be still
        // up: the test takes it away itself further down. The scenes are registered before the
        // switch asks for one, and ten frames leave it time to load before the card is looked up.
        using var runtime = new EngineRuntime(backend, new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0 });
        runtime.MakeCurrent();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        SceneQueue.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings());
        runtime.RunFrames(10);
        var card = runtime.FindObjectOfType<PauseCard>()!;

        backend.InBackground = true;
        runtime.RunFrames(2);
        Assert.False(card.IsOpen);
        Assert.NotEqual(0f, Time.TimeScale);
        // Back to the foreground first, so that the next loss of focus is a fresh change and not
        // the same one continued.
        backend.InBackground = false;
        runtime.RunFrames(2);

        // Started, but sharing its clock: the window may lose the focus, the battle goes on.
        var cover = runtime.FindObjectOfType<PreFightPlayButton>()!;
        cover.SceneObject.SetActive(false);
        // With the cover gone the battle counts as started, so this setting is now what keeps the
        // card shut in the background.
        card.PauseInBackground = false;
        backend.InBackground = true;
        runtime.RunFrames(2);
        Assert.False(card.IsOpen);
        // Escape is the player's own ask: it still pauses.
        backend.PressKey(Key.Escape);
        runtime.RunFrame();
        Assert.True(card.IsOpen);
    }

    [Fact]
    public void The_card_stores_the_next_battles_level_and_the_switches_and_the_next_battle_uses_the_level()
    {
        var (runtime, backend, card) = StartedBattle();
        using (runtime)
        {
            // Replaces the options that named Normal. A level in the launch options wins over the
            // stored one, so ForNextBattle would otherwise not return Hard.
            runtime.SetService(new LaunchOptions());
            card.Open();
            card.ChooseLevel(Difficulty.Hard);
            card.SetMusic(false);
            Assert.Equal("Hard", runtime.Preferences.GetString(GameSettings.DIFFICULTY_KEY));
            Assert.Equal(Difficulty.Hard, GameSettings.ForNextBattle(runtime));
            // The fallback is 1, so a switch that was not stored would read as 1 and fail; 0
            // proves that the value was written.
            Assert.Equal(0, runtime.Preferences.GetInt(GameSettings.MUSIC_KEY, 1));
            Assert.False(Spherefront.Engine.Audio.AudioPlayer.Of(runtime).MusicOn);
            var (level, background, _) = Assert.Single(card.LevelButtons, b => b.Level == Difficulty.Hard);
            Assert.Equal(card.LevelOn, background.Color);

            card.Restart();
            runtime.RunFrames(5);
            // The battle was restarted from an open card, which holds the clock at 0, so the new
            // battle must have set the scale back.
            Assert.Equal(1f, Time.TimeScale);
            Assert.Contains("Difficulty: Hard", GameTestRuntime.Messages(LogLevel.Info));
        }
    }

    /// <summary>
    /// The stored level is null when nothing was saved. With a window, nothing stored or an unknown
    /// word gives Easy, and a known word is used; without a window, nothing stored gives Normal.
    /// The second half of the test shows that a level in the launch options overrides each of these
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(null, false, Difficulty.Easy)]
    [InlineData("Normal", false, Difficulty.Normal)]
    [InlineData("nonsense", false, Difficulty.Easy)]
    [InlineData(null, true, Difficulty.Normal)]
    public void A_new_player_gets_easy_and_a_run_without_a_window_the_shipped_battle(string? stored, bool headless, Difficulty expected)
    {
        using var runtime = GameTestRuntime.Create();
        runtime.SetService(new LaunchOptions { Headless = headless });
        if (stored != null) runtime.Preferences.SetString(GameSettings.DIFFICULTY_KEY, stored);
        Assert.Equal(expected, GameSettings.ForNextBattle(runtime));
        runtime.SetService(new LaunchOptions { Headless = headless, Difficulty = Difficulty.Hard });
        Assert.Equal(Difficulty.Hard, GameSettings.ForNextBattle(runtime));
    }

    [Fact]
    public void Once_the_result_shows_there_is_no_pause_and_leave_without_a_room_goes_to_the_login_scene()
    {
        var (runtime, backend, card) = StartedBattle();
        using (runtime)
        {
            card.Open();
            card.Leave();
            runtime.RunFrames(5);
            Assert.Equal(GameScenes.LOGIN_SCENE, runtime.Scenes.ActiveScene.Name);
            // Leaving must not carry the stopped clock into the login scene.
            Assert.Equal(1f, Time.TimeScale);
        }

        (runtime, backend, card) = StartedBattle();
        // The using above kept its own reference to the first runtime and has disposed it, so the
        // variables can be reused for a second battle.
        using (runtime)
        {
            card.Result!.OnGameWon("YOU");
            Tap(backend, runtime, Key.Escape);
            Assert.False(card.IsOpen);
            Assert.NotEqual(0f, Time.TimeScale);
        }
    }
}
