/*
 * Checks the lifetime of an ECS world: what remains usable after it is destroyed, how it counts
 * entities and which configuration it refuses. After Destroy, queries still answer, with false,
 * zero or empty, while calls that would create something throw.
 */
namespace Spherefront.Ecs.Tests;

public class WorldTests
{
    [Fact]
    public void Destroy_kills_every_handle_and_empties_filters()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA>>();
        // Has no component and so never enters the filter, yet its handle must die too.
        var bare = world.NewEntity();
        var withData = world.NewEntity();
        withData.Get<CA>().Value = 3;

        world.Destroy();

        Assert.False(world.IsAlive());
        Assert.False(bare.IsAlive());
        Assert.False(withData.IsAlive());
        Assert.False(withData.Has<CA>());
        Assert.Equal(0, world.GetEntitiesCount());
        Assert.True(filter.IsEmpty());
        var ex = Assert.Throws<InvalidOperationException>(() => withData.Get<CA>());
        Assert.Contains("destroyed world", ex.Message);
        Assert.Throws<InvalidOperationException>(() => world.NewEntity());
        Assert.Throws<InvalidOperationException>(() => world.GetFilter<EcsFilter<CB>>());
        // A second Destroy must do nothing; an exception here would fail the test.
        world.Destroy();
    }

    [Fact]
    public void Counts_alive_entities()
    {
        var world = new EcsWorld();
        var a = world.NewEntity();
        world.NewEntity();
        Assert.Equal(2, world.GetEntitiesCount());
        a.Destroy();
        Assert.Equal(1, world.GetEntitiesCount());
    }

    [Fact]
    public void Rejects_non_positive_capacities()
    {
        // Zero is the boundary case here, and the next line covers a negative value.
        Assert.Throws<ArgumentOutOfRangeException>(() => new EcsWorld(new EcsWorldConfig { EntityCapacity = 0 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new EcsWorld(new EcsWorldConfig { FilterCapacity = -1 }));
    }
}
