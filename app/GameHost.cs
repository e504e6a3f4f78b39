using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.App;

/// <summary>Builds the runtime on a backend, registers the game's scenes, opens the first one and runs the loop.</summary>
public sealed class GameHost
{
    public const double HEADLESS_FRAME_TIME = 1.0 / 60.0;

    readonly AppOptions m_options;
    readonly IPlatformBackend m_backend;

    public GameHost(AppOptions options, IPlatformBackend backend)
    {
        m_options = options;
        m_backend = backend;
    }

    public int Run()
    {
        var engineOptions = new EngineOptions
        {
            WindowWidth = m_options.WindowWidth,
            WindowHeight = m_options.WindowHeight,
            DataDirectory = m_options.DataDir ?? EngineOptions.DefaultDataDirectory(),
            SafeArea = m_options.SafeArea,
            Seed = m_options.Seed,
            FixedFrameTime = m_options.Headless ? HEADLESS_FRAME_TIME : null,
        };
        using var runtime = new EngineRuntime(m_backend, engineOptions);
        runtime.SetService(m_options.ToLaunchOptions());
        ContentCatalog.RegisterAll(runtime.Scenes.Catalog);

        string first = m_options.Scene ?? ContentCatalog.StartScene;
        if (runtime.Scenes.Catalog.IndexOf(first) < 0)
        {
            var known = Enumerable.Range(0, runtime.Scenes.Catalog.Count).Select(runtime.Scenes.Catalog.NameAt);
            Console.Error.WriteLine($"spherefront: there is no scene \"{first}\"; the scenes are: {string.Join(", ", known)}");
            return Program.EXIT_USAGE;
        }
        runtime.Scenes.LoadSceneAsync(first);

        int frame = 0;
        if (m_options.ScreenshotPath is { } shot && m_options.Frames is int shotFrame)
            runtime.AddRenderStage(f => { if (frame == shotFrame - 1) f.ScreenshotPath = shot; });

        var stats = new FrameStats();
        while (!runtime.ShouldStop)
        {
            runtime.RunFrame();
            stats.Add(runtime.LastUpdateMilliseconds, runtime.LastRenderMilliseconds);
            frame++;
            if (m_options.Frames is int limit && frame >= limit) break;
            if (m_options.Seconds is double seconds && runtime.Clock.TimeAsDouble >= seconds) break;
        }
        // Quit notices and the preferences flush happen here.
        runtime.Shutdown();
        if (m_options.Frames != null || m_options.Seconds != null) Console.WriteLine(stats.Summary());
        if (m_options.ScreenshotPath is { } path) Console.WriteLine($"screenshot: {Path.GetFullPath(path)}");
        return Program.EXIT_OK;
    }
}
