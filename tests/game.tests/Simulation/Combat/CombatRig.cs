using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Spherefront.Game.Tests.Combat;

/// <summary>
/// A world with only the systems under test, run from the engine's frame (per-frame list in Update,
/// physics-step list in FixedUpdate), and helpers that make linked scene objects with colliders.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public EngineRuntime Runtime { get; }
    public EcsWorld World { get; } = new();
    public EcsSystems Update { get; }
    public EcsSystems Fixed { get; }
    public SimulationConfig Config { get; } = new();
    public LevelSetup Level { get; } = new();
    public InterfaceLinking Interface { get; } = new();
    /// <summary>The debug keys work here: the tests drive the kill keys.</summary>
    public readonly GameRuntimeOptions Options = new() { DebugKeys = true };

    public CombatRig(double frameTime = 1.0 / 60.0)
    {
        Runtime = GameTestRuntime.Create(frameTime);
        GameRandom.Seed(7);
        Update = new EcsSystems(World);
        Fixed = new EcsSystems(World);
        Level.effectsContainer = new SceneObject("Effects").Transform;
    }

    /// <summary>Injects, initialises and hooks both lists into the frame.</summary>
    public CombatRig Start()
    {
        foreach (var systems in new[] { Update, Fixed })
        {
            systems.Inject(Config).Inject(Level).Inject(Interface).Inject(Options);
            systems.ProcessInjects();
            systems.Init();
        }
        var driver = new SceneObject("Driver").AddComponent<Driver>();
        driver.Rig = this;
        return this;
    }

    public void Frame(int count = 1) => Runtime.RunFrames(count);

    /// <summary>
    /// Optional: without this call the rig leaves Level.globeCollider unset, so call it before
    /// running systems that need a globe.
    /// </summary>
    public SphereCollider Globe(float radius = 5f)
    {
        var globe = new SceneObject("Globe").AddComponent<SphereCollider>();
        globe.Radius = radius;
        Level.globeCollider = globe;
        return globe;
    }

    /// <summary>A linked object at the point with a solid sphere; with a body, a dynamic rigid body without drag.</summary>
    public EcsEntity Thing(int teamId, Vector3 position, float radius = 0.2f, float health = 10f, bool body = false, string name = "Thing")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        if (body)
        {
            obj.AddComponent<Rigidbody>().FreezeRotation = true;
        }
        var entity = World.NewEntity();
        entity.Get<CTeamId>().teamId = teamId;
        // With true, health that falls to zero through damage marks the entity for destruction.
        // Bases are set up with false.
        entity.Get<CHealth>().Init(health, true);
        // Linking fills CSceneObject, which the Object helper below reads.
        obj.GetEcsEntityLink(true)!.entity = entity;
        return entity;
    }

    /// <summary>
    /// With the default interval of 1 a new gun has to wait; an interval of 0 lets it fire in the
    /// first frame.
    /// </summary>
    public static CShooter Gun(float range = 1.5f, float damage = 1f, float interval = 1f, bool stops = true, float sinceLastShot = 0f) =>
        new() { distance = range, damage = damage, shootingInterval = interval, stopsWhenAiming = stops, timeSinceLastShot = sinceLastShot };

    /// <summary>A static box on the named layer.</summary>
    public BoxCollider Box(string layer, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(layer);
        obj.Layer = BattleLayers.ByName(layer);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SceneObject Object(EcsEntity entity) => entity.Get<CSceneObject>().sceneObject!;

    /// <summary>
    /// Only for a Thing made with body: true, since others have no Rigidbody.
    /// </summary>
    public static Rigidbody Body(EcsEntity entity) => Object(entity).GetComponent<Rigidbody>()!;

    /// <summary>
    /// Adds a new detector on each call, so call it once per entity and keep the result.
    /// </summary>
    public static GroundDetector Detector(EcsEntity entity) => Object(entity).AddComponent<GroundDetector>();

    public void Dispose()
    {
        // Systems go first because their teardown may still use the world and the engine:
        // destroying a list can reset Time.TimeScale, for instance.
        Update.Destroy();
        Fixed.Destroy();
        World.Destroy();
        Runtime.Dispose();
    }

    sealed class Driver : ViewComponent
    {
        public CombatRig? Rig;

        protected override void Update() => Rig?.Update.Run();

        protected override void FixedUpdate() => Rig?.Fixed.Run();
    }
}
