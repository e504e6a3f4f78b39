/*
 * Checks that a unit copy reused from the pool cannot be told apart from a new one. The test runs
 * its own SSpawnUnits on the world of a started battle, so it can spawn on demand. It kills one
 * unit, waits until the copy is idle in the pool, then spawns two at once and compares their
 * descriptions.
 */
using System.Numerics;
using Game;
using Spherefront.Ecs;
using Spherefront.Engine;
using Spherefront.Engine.Physics;
using Spherefront.Engine.Platform;
using Spherefront.Engine.Tests;

namespace Spherefront.Game.Tests.Simulation;

/// <summary>The battle's own units: one that died and came back from the pool is the same as a brand-new copy.</summary>
public class UnitPoolTests
{
    static EngineRuntime Battle() => GameTestRuntime.StartBattle(new NullBackend(540, 960), 5);

    /// <summary>
    /// Scales the direction to length 5: the vector is about 4.89 long, so each part grows by about
    /// 1.02.
    /// </summary>
    static readonly Vector3 s_point = new Vector3(1.5f, -4.5f, 1.2f) * (5f / new Vector3(1.5f, -4.5f, 1.2f).Length());

    static List<EcsEntity> Units(EcsWorld world)
    {
        var filter = world.GetFilter<EcsFilter<CMovesTowardsEnemy, CSceneObject>>();
        var units = new List<EcsEntity>();
        foreach (var i in filter) units.Add(filter.GetEntity(i));
        return units;
    }

    // Its entity, its physics shapes, its renderers' places in the drawing and its link's place in the sweep are each unit's own.
    static string Describe(EcsEntity unit) =>
        ObjectDescription.Of(unit.Get<CSceneObject>().sceneObject!, (field, v) => v switch
        {
            _ when field is "m_worldSlot" or "m_sweepSlot" => "own slot",
            EcsEntity e => e == unit ? "own entity" : $"entity {e.Index}",
            PhysicsShape => "own shape",
            PhysicsBody => "own body",
            _ => null,
        });

    [Theory]
    [InlineData(UnitType.Soldier)]
    [InlineData(UnitType.Drone)]
    [InlineData(UnitType.Tank)]
    public void A_unit_that_died_comes_back_from_the_pool_as_a_fresh_unit(UnitType type)
    {
        using var runtime = Battle();
        var host = runtime.FindObjectOfType<GameSimulation>()!;
        var world = host.GetWorld()!;
        var template = host.SimulationConfig.units.GetUnitInfo(type)!.unitTemplate.ByTeam(1)!;
        var spawner = new SSpawnUnits();
        var systems = new EcsSystems(world).Add(spawner);
        systems.Inject(host.SimulationConfig);
        systems.Inject(host.LevelSetup, typeof(LevelSetup));
        systems.ProcessInjects();
        systems.Init();
        void Spawn(int count)
        {
            // The carrier exists only to hold the queue, and is destroyed after the run so that no
            // later run finds the same events.
            var carrier = world.NewEntity();
            for (int i = 0; i < count; i++) carrier.AddEventToQueue(new OnSpawnUnit { teamId = 1, unitType = type, position = s_point });
            systems.Run();
            carrier.Destroy();
        }

        // The battle may have units of its own, so new ones are found by difference from a list
        // taken beforehand.
        var already = Units(world);
        Spawn(1);
        var first = Assert.Single(Units(world).Except(already));
        var firstObject = first.Get<CSceneObject>().sceneObject!;
        // Fight, die, sink and be gone.
        runtime.RunFrames(30);
        first.Get<CHealth>().current = 0f;
        // The result is unused; the call is there to put the component on the entity.
        first.Get<CDestroy>();
        var pool = host.LevelSetup.unitsContainer!.GetComponent<CopyPool>()!;
        // The 900 frames only bound the wait; the assertion below tells whether the copy arrived.
        for (int frame = 0; frame < 900 && pool.IdleCount(template) == 0; frame++) runtime.RunFrame();
        Assert.Equal(1, pool.IdleCount(template));
        Assert.True(firstObject.IsDestroyed);

        // One spawn takes the pooled unit, the other is a new copy: same instant, same point.
        var before = Units(world);
        // Both come from a single run with just one copy idle, so exactly one has to be new.
        Spawn(2);
        var units = Units(world).Except(before).ToList();
        Assert.Equal(2, units.Count);
        var reused = units.Single(u => ReferenceEquals(u.Get<CSceneObject>().sceneObject, firstObject));
        var fresh = units.Single(u => u != reused);
        Assert.False(firstObject.IsDestroyed);
        Assert.Equal(Describe(fresh), Describe(reused));
        systems.Destroy();
    }
}
