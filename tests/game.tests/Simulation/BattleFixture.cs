using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Game.Tests.Simulation;

/// <summary>
/// A small battle on a radius-5 globe in the runtime's default scene: bases at the poles, tiny
/// templates (a solid sphere of <see cref="UNIT_RADIUS"/> on each unit's root), no bots unless asked.
/// The host starts and runs its first pass in the first frame.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public const float GLOBE_RADIUS = 5f;
    public const float UNIT_RADIUS = 0.2f;

    public EngineRuntime Runtime { get; }
    public SimulationConfig Config { get; }
    public LevelSetup Level { get; }
    public GameSimulation Host { get; }
    public EcsWorld World => Host.GetWorld() ?? throw new InvalidOperationException("the host has not started");

    public BattleFixture(Action<SimulationConfig>? configure = null, double frameTime = 1.0 / 60.0, int seed = 1)
    {
        Runtime = GameTestRuntime.Create(frameTime);
        GameRandom.Seed(seed);
        Config = NewConfig();
        configure?.Invoke(Config);

        var globe = new SceneObject("Globe");
        var globeCollider = globe.AddComponent<SphereCollider>();
        globeCollider.Radius = GLOBE_RADIUS;
        Level = new LevelSetup
        {
            buildingsContainer = new SceneObject("Buildings").Transform,
            unitsContainer = new SceneObject("Units").Transform,
            effectsContainer = new SceneObject("Effects").Transform,
            globeCollider = globeCollider,
            baseTeam1 = new SceneObject("Base1").Transform,
            baseTeam2 = new SceneObject("Base2").Transform,
        };
        Level.baseTeam1.Position = new Vector3(0f, -GLOBE_RADIUS, 0f);
        Level.baseTeam2.Position = new Vector3(0f, GLOBE_RADIUS, 0f);

        Host = new SceneObject("Host").AddComponent<GameSimulation>();
        Host.SetSceneReferences(Config, Level, new InterfaceLinking());
        // Frames of another length test the systems' own arithmetic, which the battle's ticks would hide.
        Host.FixedTicks = frameTime == 1.0 / 60.0;
    }

    public static SimulationConfig NewConfig()
    {
        var config = new SimulationConfig();
        config.bots.enableEnemyBot = false;
        config.bots.enablePlayerBot = false;
        foreach (var type in Enum.GetValues<UnitType>())
        {
            // Health differs by type: one with enum value 2 gets 10 + 2 = 12. Only the drone
            // flies, and it alone does not stop to aim.
            config.units.units.Add(new UnitsConfig.UnitInfo
            {
                type = type,
                unitTemplate = new UnitsConfig.TeamTemplate { team1 = UnitTemplate($"{type}1"), team2 = UnitTemplate($"{type}2") },
                buildingTemplate = new UnitsConfig.TeamTemplate
                {
                    team1 = SceneObject.CreateTemplate($"{type}Factory1"),
                    team2 = SceneObject.CreateTemplate($"{type}Factory2"),
                },
                health = 10f + (int)type,
                damage = 2f,
                shootingInterval = 1f,
                spawnInterval = 1f,
                attackDistance = 1.5f,
                stopsWhileAiming = type != UnitType.Drone,
                movingForce = 5f,
                maxSpeed = 1f,
                flying = type == UnitType.Drone,
            });
        }
        return config;
    }

    static SceneObject UnitTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<SphereCollider>().Radius = UNIT_RADIUS;
        return template;
    }

    /// <summary>A point on the globe at a latitude and longitude in degrees.</summary>
    public static Vector3 OnGlobe(float latitude, float longitude, float radius = GLOBE_RADIUS)
    {
        // The poles lie on the y axis, longitude 0 points along +X and longitude 90 along +Z. At
        // the default radius, latitude 0 with longitude 90 gives (0, 0, 5), and latitude 90 gives
        // (0, 5, 0) whatever the longitude, up to rounding.
        float lat = latitude * MathF.PI / 180f, lon = longitude * MathF.PI / 180f;
        return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon)) * radius;
    }

    /// <summary>Queues a building request from outside the pipeline; it is consumed in the next frame.</summary>
    public void Request(int teamId, UnitType type, Vector3 position) =>
        World.NewEntity().AddEventToQueue(new OnBuildingRequest { teamId = teamId, unitType = type, position = position });

    /// <summary>A factory entity with a scene object at the point, made outside the pipeline.</summary>
    public EcsEntity AddFactory(int teamId, Vector3 position, UnitType type = UnitType.Soldier)
    {
        var entity = World.NewEntity();
        // The interval is 1000 where NewConfig uses 1, far longer than these short battles run.
        entity.Get<CFactory>() = new CFactory { unitType = type, spawnInterval = 1000f };
        entity.Get<CTeamId>().teamId = teamId;
        var obj = new SceneObject($"Factory{teamId}");
        obj.Transform.Position = position;
        // Linking fills the entity's CSceneObject, through which the tests read a factory's
        // position.
        obj.GetEcsEntityLink(true)!.entity = entity;
        return entity;
    }

    /// <summary>
    /// Copies the matches into a list, so a caller may destroy entities without disturbing a
    /// running filter.
    /// </summary>
    public List<EcsEntity> Entities<T>() where T : struct
    {
        var filter = World.GetFilter<EcsFilter<T>>();
        var list = new List<EcsEntity>();
        foreach (var i in filter)
        {
            list.Add(filter.GetEntity(i));
        }
        return list;
    }

    /// <summary>
    /// Single throws when no player or more than one has the id, so a missing player fails the test
    /// here.
    /// </summary>
    public EcsEntity Player(int id) => Entities<CPlayer>().Single(e => e.Get<CPlayer>().id == id);

    public void Frame(int count = 1) => Runtime.RunFrames(count);

    public void Dispose() => Runtime.Dispose();
}
