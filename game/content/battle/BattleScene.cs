using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.UI;

namespace Game.Content;

/// <summary>
/// Builds the battle into a scene: the arena (camera, sun, globe, bases), the globe's and the bases'
/// colliders, a ring of rocks on the equator, the containers, and the simulation host with its
/// configuration and scene references.
/// </summary>
public static class BattleScene
{
    public const float GLOBE_RADIUS = ArenaGeometry.GLOBE_RADIUS;
    public const string HOST_NAME = "GameSimulation";
    const int ROCK_COUNT = 6;

    /// <summary>Builds the battle into the scene under construction and returns its host.</summary>
    public static GameSimulation Build(SceneBuildContext context) => Build(context, BattleContent.LoadConfig());

    public static GameSimulation Build(SceneBuildContext context, SimulationConfig config)
    {
        // A versus battle (or a replay) plays the configuration as it is, its own seed and no bots but the room's;
        // the command line's bots and the next battle's difficulty are for battles against the bot.
        var shared = SharedBattlePlan.Prepare(context.Runtime, config);
        if (shared == null)
        {
            ApplyLaunchOptions(context.Runtime, config);
        }
        if (shared?.Seed is int sharedSeed)
        {
            GameRandom.Seed(sharedSeed);
        }
        else if (context.Runtime.Options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }
        int localSide = shared?.LocalSide ?? 1;
        ArenaScene.Build(context);
        BattleLayers.Configure();

        var globe = Root(context, ArenaScene.GLOBE);
        var globeCollider = globe.AddComponent<SphereCollider>();
        // The collider's radius times the globe's scale on x is the globe's radius.
        globeCollider.Radius = GLOBE_RADIUS / globe.Transform.LossyScale.X;

        var level = new LevelSetup
        {
            buildingsContainer = context.CreateObject("Buildings").Transform,
            unitsContainer = context.CreateObject("Units").Transform,
            effectsContainer = context.CreateObject("Effects").Transform,
            globeCollider = globeCollider,
            baseTeam1 = Base(context, 1).Transform,
            baseTeam2 = Base(context, 2).Transform,
        };
        Rocks(context);

        var host = context.CreateObject(HOST_NAME).AddComponent<GameSimulation>();
        var ui = new InterfaceLinking();
        BattleCameraRig.Build(context, ui, localSide);
        var hud = BattleHud.Build(context, level, ui, localSide);
        BattleConfigNotice.Build((RectTransform)hud.Transform.Find(BattleHud.SAFE_AREA_NAME)!, config.loadReport);
        if (BattleAutoStart.Wanted(context.Runtime))
        {
            host.SceneObject.AddComponent<BattleAutoStart>().Button = ui.preFightPlayButton as PreFightPlayButton;
        }
        host.SetSceneReferences(config, level, ui);
        foreach (var figures in hud.SceneObject.GetComponentsInChildren<ResultFigures>(includeInactive: true)) figures.Host = host;
        if (shared != null)
        {
            shared.Attach(context, host, hud);
            BattlePauseCard.ForSharedClock(hud.SceneObject);
        }
        // Debug work rides in the host's extra systems, so the battle's own pipeline stays as it is.
        var extra = new List<IEcsSystem>();
        if (DebugMenuPreloading.IsDebugMenuEnabled) extra.Add(new SDebugSpawns(BattleDebugRequests.Shared(), GLOBE_RADIUS));
        if (context.Runtime.GetService<LaunchOptions>()?.Stress is int stress) extra.Add(new SStressUnits(stress));
        if (extra.Count > 0) host.ExtraSystems = extra;
        return host;
    }

    /// <summary>The command line's choice of bot sides, when the app gave one.</summary>
    static void ApplyLaunchOptions(EngineRuntime runtime, SimulationConfig config)
    {
        if (runtime.GetService<LaunchOptions>() is not { } launch)
        {
            return;
        }
        var level = GameSettings.ForNextBattle(runtime);
        if (level != Difficulty.Normal) BattleContent.LoadDifficulty()[level].ApplyTo(config);
        Log.Info($"Difficulty: {level}");
        config.bots.enableEnemyBot = launch.Bots != BotSides.None;
        config.bots.enablePlayerBot = launch.Bots == BotSides.Both;
        if (launch.Stress != null)
        {
            // The stress run keeps its own number of units; factories would only blur it.
            config.bots.enableEnemyBot = false;
            config.bots.enablePlayerBot = false;
        }
    }

    static SceneObject Root(SceneBuildContext context, string name) =>
        context.Scene.RootObjects.FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"The arena has no \"{name}\" object.");

    static SceneObject Base(SceneBuildContext context, int teamId)
    {
        var baseObject = Root(context, $"Base Team {teamId}");
        baseObject.Layer = BattleLayers.Building;
        var box = baseObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.9f, 1.7f);
        box.Center = new Vector3(0f, 0.2f, 0f);
        BaseModels.Decorate(baseObject);
        return baseObject;
    }

    // A few rocks on the equator, where neither side may build, give steering something to go around.
    static void Rocks(SceneBuildContext context)
    {
        int layer = BattleLayers.Obstacle;
        for (int i = 0; i < ROCK_COUNT; i++)
        {
            float angle = (i + 0.5f) * MathF.Tau / ROCK_COUNT;
            var position = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * GLOBE_RADIUS;
            var rock = context.CreateObject($"Rock {i}");
            rock.Layer = layer;
            rock.Transform.SetPositionAndRotation(position, ArenaGeometry.SurfaceFrame(position, angle * 2.3f));
            var box = rock.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.6f, 0.45f, 0.6f);
            box.Center = new Vector3(0f, 0.15f, 0f);
            BattleVisuals.DecorateRock(rock);
        }
    }
}
