using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;

namespace Game.Simulation;

/// <summary>Turns every unit spawn event of the frame into a unit standing on the globe above its factory.</summary>
public sealed class SSpawnUnits : IEcsRunSystem
{
    /// <summary>Seconds of spawn protection; a new unit's shot timer starts at the same value.</summary>
    public const float SPAWN_PROTECTION_TIME = 2.5f;
    /// <summary>
    /// Compared with the distance between the unit's and the factory's positions; a factory exactly
    /// this far away is still included.
    /// </summary>
    const float DISABLE_COLLISIONS_DISTANCE = 0.5f;

    EcsWorld m_world = null!;
    SimulationConfig m_config = null!;
    LevelSetup m_levelSetup = null!;
    EcsFilter<CEventQueue<OnSpawnUnit>> m_spawnEvents = null!;
    EcsFilter<CPlayer, CTeamId, CSceneObject> m_bases = null!;
    EcsFilter<CFactory, CSceneObject> m_factories = null!;
    // Reused for every spawn: a battle spawns thousands of units, and each look-up's array was garbage.
    readonly List<IUnitEntityView> m_unitViews = new();
    readonly List<IGlobeColliderView> m_globeViews = new();
    readonly List<Collider> m_unitColliders = new();
    readonly List<Collider> m_factoryColliders = new();
    [ThreadStatic] static List<SphereCollider>? s_spheres;

    public void Run()
    {
        foreach (var i in m_spawnEvents)
        {
            foreach (var spawn in m_spawnEvents.Get1(i).events)
            {
                Spawn(spawn);
            }
        }
    }

    void Spawn(in OnSpawnUnit spawn)
    {
        var info = m_config.units.GetUnitInfo(spawn.unitType);
        var template = info?.unitTemplate.ByTeam(spawn.teamId);
        if (info == null || template == null)
        {
            Log.Error($"No unit template for '{spawn.unitType}' of team {spawn.teamId}; the unit is not spawned.");
            return;
        }
        var p = spawn.position;
        int t = spawn.teamId;

        var entity = m_world.NewEntity();
        entity.Get<CTeamId>().teamId = t;
        entity.Get<CHealth>().Init(info.health, true);
        ref var moves = ref entity.Get<CMovesTowardsEnemy>();
        moves.force = info.movingForce;
        moves.maxSpeed = info.maxSpeed;
        moves.eTarget = FindTarget(t);
        moves.extraAngle = 0f;
        moves.extraAngleTimer = 0f;
        entity.Get<CInvulnerable>().timeLeft = SPAWN_PROTECTION_TIME;
        if (info.flying)
        {
            entity.Get<CFlying>();
        }
        else
        {
            ref var gravity = ref entity.Get<CGravity>();
            gravity.force = m_config.units.gravity;
            gravity.onTheGround = false;
        }
        ref var shooter = ref entity.Get<CShooter>();
        shooter.damage = info.damage;
        shooter.stopsWhenAiming = info.stopsWhileAiming;
        shooter.distance = info.attackDistance;
        shooter.shootingInterval = info.shootingInterval;
        shooter.timeSinceLastShot = SPAWN_PROTECTION_TIME;

        var up = GlobeMath.SafeNormalize(p);
        var enemyBase = m_levelSetup.GetEnemyBase(t);
        var rotation = GlobeMath.SurfaceRotation(p, enemyBase?.Position ?? p);
        float r = FindTemplateColliderRadius(template);
        // A sphere of radius r rests on the surface at the factory's point.
        var unit = SceneSpawner.SpawnPooled(template, m_levelSetup.unitsContainer, p + up * r, rotation);
        unit.GetEcsEntityLink(true)!.entity = entity;

        // Collected before any is told, as a look-up into an array was.
        m_unitViews.Clear();
        unit.GetComponentsInChildren(m_unitViews, true);
        foreach (var view in m_unitViews)
        {
            view.SetUnitEntity(entity);
        }
        m_unitViews.Clear();
        m_globeViews.Clear();
        unit.GetComponentsInChildren(m_globeViews, true);
        foreach (var view in m_globeViews)
        {
            view.GlobeCollider = m_levelSetup.globeCollider;
        }
        m_globeViews.Clear();
        DisableCollisions(unit);
        unit.GetComponentInChildren<ISpawnEffectsView>()?.OnSpawned(m_levelSetup.effectsContainer);
    }

    /// <summary>The first base of another team, or the null handle.</summary>
    public EcsEntity FindTarget(int teamId)
    {
        // The filter requires CSceneObject, so a player whose base object is missing from the
        // level is passed over. With teams 1 and 2, team 1 gets the entity of team 2.
        foreach (var i in m_bases)
        {
            if (m_bases.Get2(i).teamId != teamId)
            {
                return m_bases.GetEntity(i);
            }
        }
        return EcsEntity.Null;
    }

    /// <summary>Radius, as configured and unscaled, of the first solid sphere collider on the template's root object.</summary>
    public static float FindTemplateColliderRadius(SceneObject template)
    {
        var spheres = s_spheres ??= new List<SphereCollider>();
        spheres.Clear();
        template.GetComponents(spheres);
        foreach (var sphere in spheres)
        {
            if (!sphere.IsTrigger)
            {
                spheres.Clear();
                return sphere.Radius;
            }
        }
        spheres.Clear();
        Log.Warning("Sphere collider of prefab " + template.Name + " not found.");
        return 0f;
    }

    /// <summary>Switches off collisions between the unit and every factory within reach of its spawn point.</summary>
    public void DisableCollisions(SceneObject unit)
    {
        var position = unit.Transform.Position;
        bool collected = false;
        m_unitColliders.Clear();
        foreach (var i in m_factories)
        {
            var factory = m_factories.Get2(i).sceneObject;
            if (factory == null || factory.IsDestroyed || Vector3.Distance(factory.Transform.Position, position) > DISABLE_COLLISIONS_DISTANCE)
            {
                continue;
            }
            if (!collected)
            {
                unit.GetComponentsInChildren(m_unitColliders, true);
                collected = true;
            }
            m_factoryColliders.Clear();
            factory.GetComponentsInChildren(m_factoryColliders, true);
            foreach (var a in m_factoryColliders)
            {
                foreach (var b in m_unitColliders)
                {
                    Physics.IgnoreCollision(a, b, true);
                }
            }
            m_factoryColliders.Clear();
        }
        m_unitColliders.Clear();
    }
}
