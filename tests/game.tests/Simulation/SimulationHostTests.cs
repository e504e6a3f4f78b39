using Game;
using Spherefront.Ecs;
using Spherefront.Engine;

namespace Spherefront.Game.Tests.Simulation;

public class SimulationHostTests
{
    [Fact]
    public void The_world_exists_from_start_to_teardown()
    {
        using var battle = new BattleFixture();
        Assert.Null(battle.Host.GetWorld());
        battle.Frame();
        var world = battle.World;
        Assert.True(world.IsAlive());

        Objects.Destroy(battle.Host.SceneObject);
        battle.Frame();
        Assert.False(world.IsAlive());
        // The bases' links notice their entities are gone and remove the base objects.
        battle.Frame();
        Assert.True(battle.Level.baseTeam1!.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_runtime_options_come_from_the_service_locator()
    {
        var options = new GameRuntimeOptions();
        Services.Set(options);
        try
        {
            using var battle = new BattleFixture();
            battle.Frame();
            Assert.Same(options, Services.Get<GameRuntimeOptions>());
            Assert.DoesNotContain(GameTestRuntime.Messages(LogLevel.Warning), m => m.Contains("GameRuntimeOptions"));
        }
        finally
        {
            Services.Set<GameRuntimeOptions>(null);
        }
    }

    [Fact]
    public void An_event_on_an_entity_destroyed_in_its_frame_disappears_with_it()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        var target = battle.World.NewEntity();
        target.Get<CTeamId>();
        target.AddEventToQueue(new OnDealDamage { damage = 5f });
        target.AddEventToQueue(new OnDealDamage { damage = 7f });
        Assert.Equal(2, target.Get<CEventQueue<OnDealDamage>>().events.Count);

        target.Destroy();
        var reused = battle.World.NewEntity();
        Assert.Equal(target.Index, reused.Index);
        Assert.False(reused.Has<CEventQueue<OnDealDamage>>());
        Assert.Empty(reused.Get<CEventQueue<OnDealDamage>>().events);
    }
}
