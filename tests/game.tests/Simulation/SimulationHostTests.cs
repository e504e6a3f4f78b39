/*
 * Checks lifetimes around the simulation host: when its world is created and destroyed, which
 * runtime a service belongs to, and how long queued events last. Most tests drive a BattleFixture,
 * where Frame() advances the game and the first call brings the world into being. The event tests
 * depend on the fixed order of steps within a frame.
 */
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
        // Building the fixture does not start the simulation, so tests that need the world or its
        // entities must run one frame first.
        Assert.Null(battle.Host.GetWorld());
        battle.Frame();
        // The world is kept in a local so that it can still be asked whether it is alive after its
        // host is gone.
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
        using var battle = new BattleFixture();
        var options = new GameRuntimeOptions();
        // Set before the first frame, so the options are already registered when the host starts.
        Services.Set(options);
        battle.Frame();
        Assert.Same(options, Services.Get<GameRuntimeOptions>());
        // The locator is the runtime's own registry.
        Assert.Same(options, battle.Runtime.GetService<GameRuntimeOptions>());
        Assert.DoesNotContain(GameTestRuntime.Messages(LogLevel.Warning), m => m.Contains("GameRuntimeOptions"));
    }

    [Fact]
    public void Two_runtimes_keep_their_services_apart()
    {
        using var first = GameTestRuntime.Create();
        var options = new GameRuntimeOptions();
        Services.Set(options);
        using var second = GameTestRuntime.Create();
        // Creating the second runtime also makes it current, so the static locator now reads a
        // registry without these options. MakeCurrent switches back and finds the same object
        // again.
        Assert.Null(Services.Get<GameRuntimeOptions>());
        first.MakeCurrent();
        Assert.Same(options, Services.Get<GameRuntimeOptions>());
    }

    [Fact]
    public void An_event_on_an_entity_destroyed_in_its_frame_disappears_with_it()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        // Its queue would be cleared only at step 23, after the destruction at step 21.
        var doomed = battle.World.NewEntity();
        // Get adds the component when the entity lacks it, so this call alone marks the entity for
        // destruction.
        doomed.Get<CDestroy>();
        doomed.AddEventToQueue(new OnAfterDamageReceived { damage = 5f });
        battle.Frame();

        Assert.False(doomed.IsAlive());
        Assert.Empty(battle.Entities<CEventQueue<OnAfterDamageReceived>>());
        var reused = battle.World.NewEntity();
        // The new entity must take over the same slot, otherwise the next check would prove
        // nothing: a queue left behind would show up on exactly this index.
        Assert.Equal(doomed.Index, reused.Index);
        Assert.False(reused.Has<CEventQueue<OnAfterDamageReceived>>());
    }

    [Fact]
    public void Damage_queued_between_frames_is_cleared_before_damage_is_dealt()
    {
        using var battle = new BattleFixture();
        battle.Frame();
        var player = battle.Player(1);
        // Shots queued by a frame live until step 1 of the next one, which comes before the damage step.
        player.AddEventToQueue(new OnDealDamage { damage = 40f });
        player.AddEventToQueue(new OnProvideHealth { health = 1f });
        player.AddEventToQueue(new OnAfterHealingReceived { healing = 1f });
        player.AddEventToQueue(new OnContactEnter());
        battle.Frame();

        // Had the 40 damage reached the damage step, health would have fallen below 100.
        Assert.Equal(100f, player.Get<CHealth>().current);
        Assert.False(player.Has<CEventQueue<OnDealDamage>>());
        Assert.False(player.Has<CEventQueue<OnProvideHealth>>());
        Assert.False(player.Has<CEventQueue<OnAfterHealingReceived>>());
        Assert.False(player.Has<CEventQueue<OnContactEnter>>());
    }
}
