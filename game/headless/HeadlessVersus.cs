using System.Diagnostics;
using System.Globalization;
using Spherefront.Engine;
using Spherefront.Engine.Platform;
using Spherefront.Online.Client;

namespace Game.Headless;

/// <summary>
/// A versus player without a window, for tests and benchmarks: goes through the lobby of the given room
/// service (the team with fewer players, ready once the other team has somebody), lets the bot play its own
/// side of the shared battle and reports the result from its side and the battle's fingerprint.
/// </summary>
public static class HeadlessVersus
{
    public const int EXIT_OK = 0;
    public const int EXIT_NO_RESULT = 3;
    public const int EXIT_FAILED = 5;
    const double FRAME_SECONDS = 1.0 / 60.0;

    /// <summary>Plays one versus battle; <paramref name="options"/> scripts faults and commands for tests.</summary>
    public static HeadlessVersusResult Run(Uri server, int seed, HeadlessVersusOptions? options = null)
    {
        options ??= new HeadlessVersusOptions();
        // Real time, not frames as fast as they go: a battle played faster than it is sent would send turns faster
        // than the room service lets a connection call.
        var backend = new NullBackend { ClockStep = 0 };
        using var runtime = new EngineRuntime(backend, new EngineOptions
        {
            Seed = seed,
            ConsoleLog = options.ConsoleLog,
            MinimumLogLevel = options.ConsoleLog || options.InfoLog ? LogLevel.Info : LogLevel.Warning,
            DataDirectory = options.DataDirectory,
        });
        runtime.MakeCurrent();
        runtime.SetService(new LaunchOptions { Headless = true, Seed = seed, ServerUrl = server.ToString() });
        runtime.SetService(new RoomServiceEndpoint(server, isLocal: false));
        runtime.SetService(new VersusOptions { PlayWithBot = options.PlayWithBot });
        runtime.Preferences.SetString(PlayerProfile.PLAYER_NAME_PREF_KEY, options.Name);
        if (!Services.Has<GameRuntimeOptions>())
        {
            Services.Set(new GameRuntimeOptions());
        }
        if (!GameStartup.Run(runtime, "LobbyScene", out var error))
        {
            return HeadlessVersusResult.Failed(error ?? "the lobby could not open");
        }

        var watch = Stopwatch.StartNew();
        double lastFrame = 0;
        bool readied = false;
        GameSimulation? host = null;
        VersusSession? session = null;
        double longestWait = 0;
        var waitedFor = new HashSet<string>();
        try
        {
            while (watch.Elapsed < options.WallClockLimit)
            {
                // Frames at 60 a second of wall-clock time; the battle's clock turns them into ticks.
                double now = watch.Elapsed.TotalSeconds;
                double wait = lastFrame + FRAME_SECONDS - now;
                if (wait > 0.0005)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                    now = watch.Elapsed.TotalSeconds;
                }
                backend.AdvanceClock(now - lastFrame);
                lastFrame = now;
                runtime.RunFrame();
                if (host == null || !Objects.IsAlive(host))
                {
                    // Before the battle, or after a rejoin reloaded it: the battle scene's host is a new one.
                    readied |= TryReady(runtime, readied);
                    host = runtime.FindObjectOfType<GameSimulation>() is { Shared: not null } found && Objects.IsAlive(found) ? found : null;
                    session = host?.Shared?.Link as VersusSession;
                    if (host == null)
                    {
                        options.EachLobbyFrame?.Invoke(runtime);
                        continue;
                    }
                }
                var shared = host.Shared!;
                var frame = new HeadlessVersusFrame(runtime, host, shared, session);
                options.EachFrame?.Invoke(frame);
                if (options.CloseWhen?.Invoke(frame) == true)
                {
                    return HeadlessVersusResult.Unfinished(shared, session, "the game was closed");
                }
                if (host.Clock is { } clock)
                {
                    longestWait = Math.Max(longestWait, clock.WaitingSeconds);
                    if (clock.WaitingSeconds >= SharedBattleView.WAIT_NOTICE_SECONDS && session != null)
                    {
                        waitedFor.UnionWith(session.WaitingFor());
                    }
                }
                if (session?.Mismatch is { } mismatch)
                {
                    return Finish(runtime, HeadlessVersusResult.Forked(mismatch, shared, session));
                }
                if (shared.Finished)
                {
                    // Give the last turns a moment to reach the others, who may still need them to end too.
                    for (int i = 0; i < 30; i++)
                    {
                        Thread.Sleep(16);
                        backend.AdvanceClock(0.016);
                        runtime.RunFrame();
                    }
                    return Finish(runtime, HeadlessVersusResult.Ended(shared, session, longestWait, waitedFor));
                }
                if (shared.TicksRun > options.TickLimit)
                {
                    return Finish(runtime, HeadlessVersusResult.Unfinished(shared, session, "no side won in time"));
                }
            }
            return Finish(runtime, host?.Shared is { } s
                ? HeadlessVersusResult.Unfinished(s, session, "the battle did not end in time")
                : HeadlessVersusResult.Failed(readied ? "the battle never started" : "no opponent came to the lobby"));
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    static HeadlessVersusResult Finish(EngineRuntime runtime, HeadlessVersusResult result)
    {
        if (Services.Get<NetworkManager>()?.Client is { } client)
        {
            client.Disconnect();
        }
        return result;
    }

    /// <summary>Ready once in a room that has somebody on the other team (alone it would train against bots).</summary>
    static bool TryReady(EngineRuntime runtime, bool readied)
    {
        if (readied || runtime.FindObjectOfType<LobbySceneController>() is not { } lobby)
        {
            return false;
        }
        var room = Services.Get<NetworkManager>()?.Client?.CurrentRoom;
        if (room?.LocalPlayer is not { } local || !local.CustomProperties.ContainsKey(LobbySceneController.TEAM_ID_KEY))
        {
            return false;
        }
        int team = lobby.TeamId(local);
        if (!room.Players.Any(p => !p.IsLocal && lobby.TeamId(p) != team))
        {
            return false;
        }
        lobby.OnReady();
        return true;
    }

    /// <summary>Plays and prints the report; the exit code says whether the battle was decided.</summary>
    public static int RunAndReport(Uri server, int seed, TextWriter output, HeadlessVersusOptions? options = null)
    {
        var result = Run(server, seed, options);
        foreach (var line in result.Lines())
        {
            output.WriteLine(line);
        }
        return result.Problem != null ? EXIT_FAILED : result.Decided ? EXIT_OK : EXIT_NO_RESULT;
    }

    internal static string Seconds(int ticks) => (ticks / 60.0).ToString("F2", CultureInfo.InvariantCulture);
}
