using System.Diagnostics;
using System.Runtime.InteropServices;
using Game;
using Ovlan.Analytics;
using Spherefront.Engine;
using Spherefront.Engine.Audio;
using Spherefront.Engine.Platform;
using Spherefront.Engine.RaylibBackend;
using Spherefront.Engine.RaylibBackend.Audio;
using Spherefront.Engine.RaylibBackend.Rendering;
using Spherefront.Services;

namespace Spherefront.App;

/// <summary>Builds the runtime on a backend, registers the game's scenes, opens the first one and runs the loop.</summary>
public sealed class GameHost
{
    public const double HEADLESS_FRAME_TIME = 1.0 / 60.0;
    /// <summary>
    /// Logged once the loop has run its first frame: from then on input is polled every frame. The window maps
    /// well before that (the room service and the first scene come first), so what is sent to it earlier can be
    /// lost; scripted input waits for this line.
    /// </summary>
    public const string FIRST_FRAME_MESSAGE = "first frame drawn";

    readonly AppOptions m_options;
    readonly IPlatformBackend m_backend;
    readonly IReadOnlyList<string> m_backendNotes;

    public GameHost(AppOptions options, IPlatformBackend backend, IReadOnlyList<string>? backendNotes = null)
    {
        m_options = options;
        m_backend = backend;
        m_backendNotes = backendNotes ?? [];
    }

    /// <summary>Limited runs log their frame rate every this many frames (tag "Frames"), with the scene and the process's CPU.</summary>
    public const int INTERVAL_FRAMES = 300;
    TimeSpan m_cpuAtInterval;
    double m_wallAtInterval;

    // CPU beside wall time: on a shared machine a low frame rate may be the machine's, not the game's.
    void LogInterval(EngineRuntime runtime, string interval)
    {
        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime;
        double wall = SinceProcessStart().TotalSeconds;
        double share = wall > m_wallAtInterval ? (cpu - m_cpuAtInterval).TotalSeconds / (wall - m_wallAtInterval) : 0;
        (m_cpuAtInterval, m_wallAtInterval) = (cpu, wall);
        string scene = runtime.Scenes.ActiveScene?.Name ?? "none";
        runtime.Logger.Info($"{interval}; process CPU {share * 100:F0}% of a core; scene {scene}", "Frames");
    }

    static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    static Action<PosixSignalContext> RequestQuit(EngineRuntime runtime) => context =>
    {
        context.Cancel = true;
        runtime.Quit();
    };

    public int Run()
    {
        // The room service starts (or is found) while the engine and content load.
        var rooms = RoomServiceResolver.ResolveAsync(m_options.ServerUrl);
        try
        {
            return Run(rooms);
        }
        finally
        {
            rooms.Result.DisposeAsync().AsTask().Wait();
        }
    }

    /// <summary>
    /// The analytics module sends to the local service clients, whose files live in the data folder; their
    /// settings are a game resource, so the resources are found first.
    /// </summary>
    static void UseLocalAnalyticsServices(EngineRuntime runtime, string dataDirectory)
    {
        runtime.MakeCurrent();
        if (GameResources.FindRoot() is { } resources) Resources.AddRoot(resources);
        try
        {
            AnalyticsModule.UseServices(LocalServices.Create(runtime, dataDirectory));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game runs on; analytics then sends nowhere and says so.
            runtime.Logger.Error($"the local analytics services cannot write to {Path.Combine(dataDirectory, LocalServices.FOLDER)}: {e.Message}");
        }
    }

    int Run(Task<RoomServiceResolver> rooms)
    {
        var engineOptions = new EngineOptions
        {
            WindowWidth = m_options.WindowWidth,
            WindowHeight = m_options.WindowHeight,
            DataDirectory = m_options.DataDir ?? EngineOptions.DefaultDataDirectory(),
            SafeArea = m_options.SafeArea,
            DebugLines = m_options.SafeAreaOverlay,
            Seed = m_options.Seed,
            FixedFrameTime = m_options.Headless ? HEADLESS_FRAME_TIME : null,
            AdvertisingIdentifier = m_options.AdvertisingId,
            // A player's console stays quiet; what the game has to say is in the log file.
            ConsoleLogLevel = m_options.Verbose ? LogLevel.Debug : LogLevel.Warning,
        };
        using var runtime = new EngineRuntime(m_backend, engineOptions);
        foreach (var note in m_backendNotes) runtime.Logger.Info(note);
        // Asked to stop from outside (Ctrl+C, a terminal closing, a session logout): end the loop so the quit
        // notices run (the analytics session ends) and the preferences are saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit(runtime));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit(runtime));
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, RequestQuit(runtime));
        runtime.SetService(m_options.ToLaunchOptions());
        if (m_options.Replay is { } replay) runtime.SetService(new ReplayRequest(replay));
        // A window has speakers behind it; a headless run keeps the silent stand-in. Sounds the game adds later
        // go straight to the device.
        using var audio = m_backend is RaylibBackend && !m_options.Mute ? new RaylibAudioDevice() : null;
        var player = AudioPlayer.Of(runtime);
        player.Muted = m_options.Mute;
        if (audio != null) player.Attach(audio);
        ContentCatalog.RegisterAll(runtime.Scenes.Catalog);
        UseLocalAnalyticsServices(runtime, engineOptions.DataDirectory);
        if (rooms.Result.Endpoint is { } endpoint)
        {
            runtime.SetService(endpoint);
            runtime.Logger.Info($"room service: {endpoint.Url}{(endpoint.IsLocal ? " (on this machine)" : "")}");
        }
        else
        {
            runtime.Logger.Warning($"no room service: {rooms.Result.Error}; online play is off");
        }

        string first = m_options.FirstScene;
        // The game's start-up: its scenes, the start-up hooks, then the first scene (through the scene queue
        // when a scene controller declares it).
        if (!GameStartup.Run(runtime, first, out var startError))
        {
            Stderr.Line($"spherefront: {startError}");
            return Program.EXIT_USAGE;
        }

        int frame = 0;
        if (m_options.ScreenshotPath is { } shot && m_options.Frames is int shotFrame)
            runtime.AddRenderStage(f => { if (frame == shotFrame - 1) f.ScreenshotPath = shot; });
        ScreenshotKey.Install(runtime, engineOptions.DataDirectory);
        if (m_options.LogInput) InputLog.Install(runtime);

        var window = m_backend as RaylibBackend;
        if (window != null && m_options.RenderStats) window.SceneRenderer.Tally = new MeshTally();
        // Only limited runs print statistics; an open-ended game keeps no per-frame record.
        var stats = m_options.Frames != null || m_options.Seconds != null ? new FrameStats() : null;
        var gc = stats != null ? new GcPauses() : null;
        try
        {
            while (!runtime.ShouldStop)
            {
                runtime.RunFrame();
                // Without a window nobody sees the banner: a battle that cannot run ends the run at once.
                if (m_options.Headless && runtime.GetService<BattleConfigReport>()?.Unusable is { } unusable)
                {
                    runtime.Shutdown();
                    Stderr.Line($"spherefront: the battle cannot run: {unusable}");
                    return HeadlessBattle.EXIT_CONFIG_UNUSABLE;
                }
                stats?.Add(runtime.LastUpdateMilliseconds, runtime.LastRenderMilliseconds,
                    window?.LastPacingMilliseconds ?? 0);
                gc?.Sample();
                if (stats?.TakeInterval(INTERVAL_FRAMES) is { } interval) LogInterval(runtime, interval);
                if (frame == 0) runtime.Logger.Info($"{FIRST_FRAME_MESSAGE} {SinceProcessStart().TotalMilliseconds:F0} ms after start");
                frame++;
                if (m_options.Frames is int limit && frame >= limit) break;
                if (m_options.Seconds is double seconds && runtime.Clock.TimeAsDouble >= seconds) break;
            }
        }
        catch (Exception e)
        {
            // The engine keeps going past failing components; what reaches here broke the loop itself.
            // A file that cannot be written (the screenshot) is the user's to fix: its reason, no stack.
            if (e is IOException or UnauthorizedAccessException) runtime.Logger.Error($"frame loop: {e.Message}");
            else runtime.Logger.Exception(e, "frame loop");
            runtime.Shutdown();
            Stderr.Line($"spherefront: stopped after frame {frame}: {e.Message}");
            return Program.EXIT_FAILURE;
        }
        // Quit notices and the preferences flush happen here.
        runtime.Shutdown();
        if (stats != null)
        {
            Console.WriteLine(stats.Summary());
            if (stats.SteadySummary() is { } steady) Console.WriteLine(steady);
            Console.WriteLine(gc!.Summary());
            if (window != null) Console.WriteLine(window.StatsTotals.Summary());
            if (window?.SceneRenderer.Tally is { } tally) Console.WriteLine(tally.Report(window.StatsTotals.Frames));
        }
        if (m_options.ScreenshotPath is { } path) Console.WriteLine($"screenshot: {Path.GetFullPath(path)}");
        return Program.EXIT_OK;
    }
}
