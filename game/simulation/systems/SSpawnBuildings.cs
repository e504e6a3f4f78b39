/*
 * Reads the queued building requests and creates, for each, an entity with factory, health and
 * team data plus a scene object linked to it. Position and team are taken from the request as they
 * stand. SFactories later advances the timer set here.
 */
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Turns every building request of the frame into a factory building; placement was tested by the producer.</summary>
public sealed class SSpawnBuildings : IEcsRunSystem
{
    EcsWorld m_world = null!;
    SimulationConfig m_config = null!;
    LevelSetup m_levelSetup = null!;
    EcsFilter<CEventQueue<OnBuildingRequest>> m_requests = null!;

    public void Run()
    {
        foreach (var i in m_requests)
        {
            foreach (var request in m_requests.Get1(i).events)
            {
                Spawn(request);
            }
        }
    }

    void Spawn(in OnBuildingRequest request)
    {
        var info = m_config.units.GetUnitInfo(request.unitType);
        var template = info?.buildingTemplate.ByTeam(request.teamId);
        // Tested before the entity is created, so a dropped request leaves no half-built factory
        // behind.
        if (info == null || template == null)
        {
            Log.Error($"No building template for '{request.unitType}' of team {request.teamId}; the request is dropped.");
            return;
        }

        var entity = m_world.NewEntity();
        ref var factory = ref entity.Get<CFactory>();
        factory.unitType = request.unitType;
        // SFactories spawns once the timer exceeds this interval: at 5 s with a 0.02 s frame, an
        // unblocked factory's full timer reaches 5.02, spawns one unit and keeps 0.02.
        factory.spawnInterval = info.spawnInterval;
        // A full timer: a new factory spawns its first unit in the frame it is built.
        factory.timeSinceLastSpawn = info.spawnInterval;
        entity.Get<CHealth>().Init(m_config.general.factoryHealth, true);
        entity.Get<CTeamId>().teamId = request.teamId;

        var p = request.position;
        var enemyBase = m_levelSetup.GetEnemyBase(request.teamId);
        // Without an enemy base, the building's own point is passed as the one to face.
        var rotation = GlobeMath.SurfaceRotation(p, enemyBase?.Position ?? p);
        var building = SceneSpawner.Spawn(template, m_levelSetup.buildingsContainer, p, rotation);
        building.GetEcsEntityLink(true)!.entity = entity;

        building.GetComponentInChildren<ISpawnEffectsView>()?.OnSpawned(m_levelSetup.effectsContainer);
    }
}
