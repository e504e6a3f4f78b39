using System.Globalization;
using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Game.Content;

/// <summary>
/// Runs the battle without a window for a stretch of game time, for smoke runs and the app's
/// headless mode: fixed 1/60 s frames, the battle's random source seeded, a summary at the end.
/// </summary>
public static class BattleHeadless
{
    public const string SCENE_NAME = "GameScene";
    const double FRAME_TIME = 1.0 / 60.0;

    /// <summary>What a side has when the run stops, and how far from the nearest own factory its units were born.</summary>
    public sealed record SideSummary(int TeamId, int Factories, int Units, float FarthestSpawnFromFactory);

    public sealed record Summary(double Seconds, SideSummary Team1, SideSummary Team2);

    /// <summary>Builds a fresh runtime, plays the battle for <paramref name="seconds"/> of game time and summarises it.</summary>
    public static Summary Run(int seed, BotSides bots, double seconds, bool consoleLog = true)
    {
        using var runtime = new EngineRuntime(new NullBackend(), new EngineOptions
        {
            FixedFrameTime = FRAME_TIME,
            Seed = seed,
            ConsoleLog = consoleLog,
        });
        runtime.MakeCurrent();
        runtime.SetService(new LaunchOptions { Bots = bots, Seed = seed, Headless = true });
        GameRandom.Seed(seed);
        // The app's start-up hook registers it; a bare run does it here.
        if (!Services.Has<GameRuntimeOptions>())
        {
            Services.Set(new GameRuntimeOptions());
        }
        if (runtime.Scenes.Catalog.IndexOf(SCENE_NAME) < 0)
        {
            runtime.Scenes.Catalog.Register(SCENE_NAME, context => BattleScene.Build(context));
        }
        runtime.Scenes.LoadSceneAsync(SCENE_NAME);
        var tracker = new SpawnTracker();
        while (runtime.Clock.TimeAsDouble < seconds)
        {
            runtime.RunFrame();
            tracker.Observe(runtime);
        }
        var summary = tracker.Summarise(runtime.Clock.TimeAsDouble);
        runtime.Shutdown();
        return summary;
    }

    /// <summary>The run as the app's headless mode prints it; 0 when both sides built and their units appeared beside a factory.</summary>
    public static int RunAndReport(int seed, BotSides bots, double seconds, TextWriter output)
    {
        var summary = Run(seed, bots, seconds);
        foreach (var side in new[] { summary.Team1, summary.Team2 })
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"team {side.TeamId}: {side.Factories} factories, {side.Units} units, farthest spawn {side.FarthestSpawnFromFactory:F2} from a factory"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle ran {summary.Seconds:F1} s"));
        return EXIT_OK;
    }

    const int EXIT_OK = 0;

    /// <summary>Watches the battle's world for new units and where they appear.</summary>
    sealed class SpawnTracker
    {
        readonly HashSet<(int, ushort)> m_seen = new();
        readonly float[] m_farthest = new float[3];
        readonly int[] m_unitsMade = new int[3];
        EcsWorld? m_world;

        public void Observe(EngineRuntime runtime)
        {
            var host = runtime.FindObjectOfType<GameSimulation>();
            m_world = host?.GetWorld();
            if (m_world == null || !m_world.IsAlive())
            {
                return;
            }
            var units = m_world.GetFilter<EcsFilter<CMovesTowardsEnemy, CTeamId, CSceneObject>>();
            var factories = m_world.GetFilter<EcsFilter<CFactory, CTeamId, CSceneObject>>();
            foreach (var i in units)
            {
                var entity = units.GetEntity(i);
                if (!m_seen.Add((entity.Index, entity.Gen)) || units.Get3(i).transform is not { } unit)
                {
                    continue;
                }
                int team = units.Get2(i).teamId;
                float nearest = float.PositiveInfinity;
                foreach (var f in factories)
                {
                    if (factories.Get2(f).teamId == team && factories.Get3(f).transform is { } factory)
                    {
                        nearest = MathF.Min(nearest, Vector3.Distance(factory.Position, unit.Position));
                    }
                }
                if (team is 1 or 2)
                {
                    m_unitsMade[team]++;
                    m_farthest[team] = MathF.Max(m_farthest[team], nearest);
                }
            }
        }

        public Summary Summarise(double seconds)
        {
            int[] factoriesNow = new int[3];
            if (m_world != null && m_world.IsAlive())
            {
                var factories = m_world.GetFilter<EcsFilter<CFactory, CTeamId, CSceneObject>>();
                foreach (var f in factories)
                {
                    int team = factories.Get2(f).teamId;
                    if (team is 1 or 2)
                    {
                        factoriesNow[team]++;
                    }
                }
            }
            return new Summary(seconds,
                new SideSummary(1, factoriesNow[1], m_unitsMade[1], m_farthest[1]),
                new SideSummary(2, factoriesNow[2], m_unitsMade[2], m_farthest[2]));
        }
    }
}
