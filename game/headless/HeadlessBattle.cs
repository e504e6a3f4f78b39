using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Platform;

namespace Game.Headless;

/// <summary>
/// Plays one battle to its end without a window, on fixed 1/60 s frames from a seed, and reports the
/// result line the result screen would show, the battle's length, what each side made and what the
/// frames cost. A battle nobody has won after the time limit stops with no result.
/// </summary>
public static class HeadlessBattle
{
    public const double FRAME_TIME = 1.0 / 60.0;
    /// <summary>Fifteen simulated minutes.</summary>
    public const double DEFAULT_TIME_LIMIT = 15 * 60;
    public const int EXIT_OK = 0;
    public const int EXIT_NO_RESULT = 3;
    /// <summary>The battle configuration leaves nothing to play (the file and the shipped copy are both unusable).</summary>
    public const int EXIT_CONFIG_UNUSABLE = 4;
    const string SCENE_NAME = "HeadlessBattle";

    /// <summary>Plays the battle; <paramref name="configure"/> may change the loaded configuration before the host starts.</summary>
    public static HeadlessBattleResult Run(int seed, BotSides bots, double timeLimitSeconds = DEFAULT_TIME_LIMIT,
        Action<SimulationConfig>? configure = null, Difficulty difficulty = Difficulty.Normal, Func<IEcsSystem>? player = null,
        Action<EngineRuntime>? prepare = null)
    {
        var tally = new LogTally();
        using var runtime = new EngineRuntime(new NullBackend(), new EngineOptions
        {
            FixedFrameTime = FRAME_TIME,
            Seed = seed,
            ConsoleLog = false,
            MinimumLogLevel = LogLevel.Warning,
        });
        runtime.Logger.AddSink(tally);
        runtime.MakeCurrent();
        runtime.SetService(new LaunchOptions { Bots = bots, Seed = seed, Headless = true, Difficulty = difficulty });
        if (!Services.Has<GameRuntimeOptions>())
        {
            Services.Set(new GameRuntimeOptions());
        }
        GameRandom.Seed(seed);
        prepare?.Invoke(runtime);

        var probe = new FrameProbe();
        runtime.AddPhysicsStage(new FrameProbe.PhysicsBegin(probe));
        PhysicsScene.Of(runtime);
        runtime.AddPhysicsStage(new FrameProbe.PhysicsEnd(probe));

        GameSimulation? host = null;
        SimulationConfig? loaded = null;
        HeadlessResultScreen? screen = null;
        runtime.Scenes.Catalog.Register(SCENE_NAME, context =>
        {
            var config = loaded = BattleContent.LoadConfig();
            configure?.Invoke(config);
            host = BattleScene.Build(context, config);
            if (player != null) host.PlayerSystems = [player()];
            screen = context.CreateObject("ResultScreen").AddComponent<HeadlessResultScreen>();
            host.InterfaceLinking.resultScreen = screen;
            context.CreateObject("FrameProbeFirst").AddComponent<FrameProbeFirst>().m_probe = probe;
            context.CreateObject("FrameProbeLast").AddComponent<FrameProbeLast>().m_probe = probe;
        });
        runtime.Scenes.LoadSceneAsync(SCENE_NAME);

        var census = new Census();
        int frames = 0;
        double frameMs = 0;
        // The load completes during the first frames; the probes only count once the battle runs.
        while (true)
        {
            runtime.RunFrame();
            frameMs += runtime.LastUpdateMilliseconds + runtime.LastRenderMilliseconds;
            frames++;
            census.Observe(host?.GetWorld());
            // A shared battle (a replay) ends where its devices saw the end, one tick after the result.
            bool ended = screen?.ResultLine != null && host?.Shared is not { Finished: false };
            if (ended || runtime.Clock.TimeAsDouble >= timeLimitSeconds)
            {
                break;
            }
            // Fifteen minutes of a battle without units would only end in "no result".
            if (loaded?.loadReport?.Unusable != null)
            {
                break;
            }
        }
        var world = host?.GetWorld();
        var result = new HeadlessBattleResult(
            screen?.ResultLine,
            runtime.Clock.TimeAsDouble,
            frames,
            census.Side(world, 1),
            census.Side(world, 2),
            census.PeakUnits,
            FrameProbe.Milliseconds(probe.UpdateTicks) / frames,
            FrameProbe.Milliseconds(probe.FixedTicks) / frames,
            FrameProbe.Milliseconds(probe.PhysicsTicks) / frames,
            frameMs / frames,
            host?.Shared is { Finished: true } shared ? shared.FinalHash.ToString() : Fingerprint(world),
            tally.Warnings,
            tally.FirstErrors.ToArray())
        {
            ConfigProblem = loaded?.loadReport?.Unusable,
        };
        runtime.Shutdown();
        return result;
    }

    /// <summary>Plays and prints the report; the exit code says whether the battle was decided.</summary>
    public static int RunAndReport(int seed, BotSides bots, TextWriter output, double timeLimitSeconds = DEFAULT_TIME_LIMIT,
        Action<SimulationConfig>? configure = null, Difficulty difficulty = Difficulty.Normal)
    {
        var result = Run(seed, bots, timeLimitSeconds, configure, difficulty);
        if (result.ConfigProblem != null)
        {
            output.WriteLine($"the battle cannot run: {result.ConfigProblem}");
            return EXIT_CONFIG_UNUSABLE;
        }
        foreach (var line in result.Lines())
        {
            output.WriteLine(line);
        }
        return result.Decided ? EXIT_OK : EXIT_NO_RESULT;
    }

    /// <summary>A hash of every entity's position and health at the end: equal battles give equal prints.</summary>
    static string Fingerprint(EcsWorld? world)
    {
        if (world == null || !world.IsAlive())
        {
            return "none";
        }
        var things = world.GetFilter<EcsFilter<CHealth, CSceneObject>>();
        return $"{things.GetEntitiesCount()}-{StableHash(things):x8}";
    }

    // FNV-1a over the exact bits, in the filter's order.
    static uint StableHash(EcsFilter<CHealth, CSceneObject> things)
    {
        uint h = 2166136261;
        foreach (var i in things)
        {
            var position = things.Get2(i).transform?.Position ?? Vector3.Zero;
            foreach (float v in new[] { position.X, position.Y, position.Z, things.Get1(i).current })
            {
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 16777619;
            }
        }
        return h;
    }

    /// <summary>Notes every unit and building the moment it is first seen.</summary>
    sealed class Census
    {
        readonly HashSet<(int, ushort)> m_seenUnits = new();
        readonly HashSet<(int, ushort)> m_seenBuildings = new();
        readonly int[] m_units = new int[3];
        readonly int[] m_buildings = new int[3];

        public int PeakUnits { get; private set; }

        public void Observe(EcsWorld? world)
        {
            if (world == null || !world.IsAlive())
            {
                return;
            }
            var units = world.GetFilter<EcsFilter<CMovesTowardsEnemy, CTeamId>>();
            PeakUnits = Math.Max(PeakUnits, units.GetEntitiesCount());
            Count(units, m_seenUnits, m_units);
            Count(world.GetFilter<EcsFilter<CFactory, CTeamId>>(), m_seenBuildings, m_buildings);
        }

        static void Count<T>(EcsFilter<T, CTeamId> filter, HashSet<(int, ushort)> seen, int[] perTeam) where T : struct
        {
            foreach (var i in filter)
            {
                var e = filter.GetEntity(i);
                int team = filter.Get2(i).teamId;
                if (seen.Add((e.Index, e.Gen)) && team is 1 or 2)
                {
                    perTeam[team]++;
                }
            }
        }

        public HeadlessSideReport Side(EcsWorld? world, int team)
        {
            string name = "?";
            if (world != null && world.IsAlive())
            {
                var players = world.GetFilter<EcsFilter<CPlayer>>();
                foreach (var i in players)
                {
                    if (players.Get1(i).id == team)
                    {
                        name = players.Get1(i).name ?? "?";
                    }
                }
            }
            return new HeadlessSideReport(team, name, m_buildings[team], m_units[team]);
        }
    }
}
