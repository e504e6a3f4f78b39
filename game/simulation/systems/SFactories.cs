using System.Numerics;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Game.Simulation;

/// <summary>Advances factory timers and queues a unit spawn when one is due and nothing stands in the way.</summary>
public sealed class SFactories : IEcsRunSystem
{
    SimulationConfig m_config = null!;
    EcsFilter<CFactory, CTeamId, CSceneObject> m_factories = null!;
    EcsFilter<CMovesTowardsEnemy, CSceneObject> m_movingUnits = null!;

    public void Run()
    {
        float dt = Time.DeltaTime;
        foreach (var i in m_factories)
        {
            ref var factory = ref m_factories.Get1(i);
            // The timer runs while blocked too, uncapped; the catch-up below limits the credit.
            factory.timeSinceLastSpawn += dt;

            var transform = m_factories.Get3(i).transform;
            if (transform == null)
            {
                continue;
            }
            var position = transform.Position;
            if (IsBlocked(position))
            {
                continue;
            }

            // A negative interval would never end the loop; treat it as zero (one unit a frame).
            float interval = Math.Max(factory.spawnInterval, 0f);
            var entity = m_factories.GetEntity(i);
            while (factory.timeSinceLastSpawn > interval)
            {
                factory.timeSinceLastSpawn = Math.Min(factory.timeSinceLastSpawn - interval, interval * 0.5f);
                entity.AddEventToQueue(new OnSpawnUnit
                {
                    teamId = m_factories.Get2(i).teamId,
                    unitType = factory.unitType,
                    position = position,
                });
            }
        }
    }

    /// <summary>True when any moving unit, of either team, is closer to the point than the blocking distance.</summary>
    public bool IsBlocked(Vector3 position)
    {
        float distance = m_config.general.blockedByOtherUnitsDistance;
        foreach (var i in m_movingUnits)
        {
            var transform = m_movingUnits.Get2(i).transform;
            if (transform != null && Vector3.Distance(transform.Position, position) < distance)
            {
                return true;
            }
        }
        return false;
    }
}
