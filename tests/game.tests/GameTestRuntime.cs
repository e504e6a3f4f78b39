using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Game.Tests;

/// <summary>A headless runtime with fixed 1/60 s frames and a captured log, current on this thread.</summary>
internal static class GameTestRuntime
{
    public static EngineRuntime Create(double frameTime = 1.0 / 60.0)
    {
        var runtime = new EngineRuntime(new NullBackend(), new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = frameTime });
        runtime.MakeCurrent();
        return runtime;
    }

    /// <summary>
    /// A battle on a 540 × 960 screen, entered through the game's own scene flow without its pause or hints, after
    /// <paramref name="frames"/> frames; <paramref name="services"/> sets up what the battle should find before it starts.
    /// </summary>
    public static EngineRuntime StartBattle(NullBackend backend, int frames, Action<EngineRuntime>? services = null, int? seed = null)
    {
        var runtime = new EngineRuntime(backend, new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = 1.0 / 60.0, Seed = seed });
        runtime.MakeCurrent();
        GameScenes.Register(runtime.Scenes.Catalog);
        Services.Set(new GameRuntimeOptions());
        services?.Invoke(runtime);
        global::Game.Scenes.SwitchTo<GameSceneController, GameSceneSettings>(new GameSceneSettings { startPaused = false, showHelpMessages = false });
        runtime.RunFrames(frames);
        return runtime;
    }

    public static IEnumerable<string> Messages(LogLevel level) =>
        Log.Captured.Where(e => e.Level == level).Select(e => e.PlainMessage);
}
