using System.Numerics;
using Game;
using Spherefront.Bench.Physics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Platform;

namespace Spherefront.Bench.Battle;

/// <summary>
/// The real battle scene (globe, bases, rocks, host with both pipelines) with a fixed number of live
/// units spread evenly over the globe, the two teams interleaved so that everyone has enemies in reach.
/// Health is huge so the count stays put; frames are 0.02 s, so every frame runs exactly one physics step.
/// </summary>
sealed class BattleRig : IDisposable
{
    public const double FRAME_TIME = 0.02;
    const float UNBREAKABLE = 1e9f;

    public EngineRuntime Runtime { get; }
    public GameSimulation Host { get; private set; } = null!;
    public EcsWorld World => Host.GetWorld()!;
    public PhysicsScene Physics { get; }
    public List<Rigidbody> Bodies { get; } = new();
    /// <summary>The engine's physics step inside each frame (forces applied, transforms synced, callbacks sent).</summary>
    public StageTimer PhysicsTimer { get; } = new();

    /// <param name="frameTime">Real time a frame stands for; 1/60 s makes every frame one battle tick.</param>
    /// <param name="configure">Runs on the host as soon as the scene is built, before it starts (a shared battle's link).</param>
    /// <param name="spherePairsFromGrid">Units' pairs from the engine's sphere grid (as the game has them) or Jitter2's tree.</param>
    public BattleRig(int units, double frameTime = FRAME_TIME, Action<GameSimulation>? configure = null, bool spherePairsFromGrid = true)
    {
        Runtime = new EngineRuntime(new NullBackend(), new EngineOptions
        {
            FixedFrameTime = frameTime,
            FixedDeltaTime = (float)FRAME_TIME,
            ConsoleLog = false,
            MinimumLogLevel = LogLevel.Error,
        });
        Runtime.MakeCurrent();
        GameRandom.Seed(1);
        Runtime.AddPhysicsStage(PhysicsTimer.Open());
        PhysicsScene.Of(Runtime)!.World.SpherePairsFromGrid = spherePairsFromGrid;
        Runtime.AddPhysicsStage(PhysicsTimer.Close());
        Services.Set(new GameRuntimeOptions());
        var config = BattleContent.LoadConfig();
        config.bots.enableEnemyBot = false;
        config.bots.enablePlayerBot = false;
        config.general.playerHealth = UNBREAKABLE;
        Runtime.Scenes.Catalog.Register("BattleBench", context =>
        {
            Host = BattleScene.Build(context, config);
            configure?.Invoke(Host);
        });
        Runtime.Scenes.LoadSceneAsync("BattleBench");
        Runtime.RunFrames(2);
        Physics = PhysicsScene.Of(Runtime)!;
        Spawn(config, units);
        // Let the crowd land and the shooting start.
        Runtime.RunFrames(100);
        PhysicsTimer.Reset();
    }

    void Spawn(SimulationConfig config, int count)
    {
        var bases = World.GetFilter<EcsFilter<CPlayer, CTeamId>>();
        var enemyOf = new EcsEntity[3];
        foreach (var i in bases)
        {
            // 3 minus the team gives the other team: the base of team 2 goes to slot 1, that of
            // team 1 to slot 2. Slot 0 stays unused.
            enemyOf[3 - bases.Get2(i).teamId] = bases.GetEntity(i);
        }
        var level = Host.LevelSetup;
        var points = GlobeLayout.Positions(count);
        for (int i = 0; i < count; i++)
        {
            // Teams alternate and each fifth unit is a drone. As 5 is odd, drones alternate too:
            // unit 0 is a drone of team 1, unit 5 one of team 2.
            int team = 1 + i % 2;
            var type = i % 5 == 0 ? UnitType.Drone : UnitType.Soldier;
            var info = config.units.GetUnitInfo(type)!;
            var up = Vector3.Normalize(points[i]);
            // A drone starts on the same ray from the globe's centre, but at flying height.
            var at = type == UnitType.Drone ? up * SFlying.FLYING_HEIGHT : points[i];

            var entity = World.NewEntity();
            entity.Get<CTeamId>().teamId = team;
            entity.Get<CHealth>().Init(UNBREAKABLE, true);
            entity.Get<CMovesTowardsEnemy>() = new CMovesTowardsEnemy { eTarget = enemyOf[team], force = info.movingForce, maxSpeed = info.maxSpeed };
            if (info.flying)
            {
                entity.Get<CFlying>();
            }
            else
            {
                entity.Get<CGravity>().force = config.units.gravity;
            }
            entity.Get<CShooter>() = new CShooter
            {
                damage = info.damage,
                distance = info.attackDistance,
                shootingInterval = info.shootingInterval,
                stopsWhenAiming = info.stopsWhileAiming,
            };
            var enemyBase = level.GetEnemyBase(team)!;
            var unit = Objects.Instantiate(info.unitTemplate.ByTeam(team)!, at, GlobeMath.SurfaceRotation(at, enemyBase.Position), level.unitsContainer);
            // Ties the scene object to the entity filled in above.
            unit.GetEcsEntityLink(true)!.entity = entity;
            foreach (var detector in unit.GetComponentsInChildren<GroundDetector>(true))
            {
                detector.GlobeCollider = level.globeCollider;
            }
            Bodies.Add(unit.GetComponent<Rigidbody>()!);
        }
    }

    /// <summary>Where the physics world's tick counters stand, for <see cref="PhysicsSince"/>.</summary>
    public (long Library, long Pairs, long Steps) PhysicsTicks()
    {
        var world = Physics.World;
        return (world.LibraryStepTicks, world.SpherePairTicks, world.LibraryStepCount);
    }

    /// <summary>The physics step inside the frames since <paramref name="start"/>: the engine's stage, Jitter2's
    /// World.Step alone and the sphere grid's pass in front of it, each a mean per step.</summary>
    public string PhysicsSince((long Library, long Pairs, long Steps) start)
    {
        var now = PhysicsTicks();
        double perStep = 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, now.Steps - start.Steps);
        return FormattableString.Invariant(
            $"{PhysicsTimer.MeanMilliseconds:F3} ms mean over {PhysicsTimer.Count} steps ({LiveUnits} live units at the end); Jitter2's World.Step alone {(now.Library - start.Library) * perStep:F3} ms, the sphere grid's pairs {(now.Pairs - start.Pairs) * perStep:F3} ms");
    }

    /// <summary>
    /// Counts entities by the component Spawn gives each unit, so it can be checked against the
    /// number asked for.
    /// </summary>
    public int LiveUnits => World.GetFilter<EcsFilter<CMovesTowardsEnemy>>().GetEntitiesCount();

    public void Dispose()
    {
        Runtime.Shutdown();
        Runtime.Dispose();
    }
}
