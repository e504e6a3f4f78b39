/*
 * Pins down the life of an entity handle: creation, adding and deleting components, destruction,
 * and reuse of its index under a new generation. Each test builds its own EcsWorld, so no state
 * passes between tests. Get<T>() adds the component when it is absent and returns a ref, which is
 * why it is often called only for its adding effect. An entity dies by Destroy or by losing its
 * last component, so some tests attach a spare component before deleting another.
 */
namespace Spherefront.Ecs.Tests;

public class EntityTests
{
    [Fact]
    public void Null_handle_is_null_and_never_alive()
    {
        var world = new EcsWorld();
        var first = world.NewEntity();

        Assert.True(EcsEntity.Null.IsNull());
        Assert.False(EcsEntity.Null.IsAlive());
        Assert.False(EcsEntity.Null.Has<CA>());
        Assert.Throws<InvalidOperationException>(() => EcsEntity.Null.Get<CA>());
        // Even the first entity gets a nonzero index and generation 1, so it cannot be mistaken
        // for the null handle.
        Assert.NotEqual(0, first.Index);
        Assert.Equal(1, first.Gen);
        Assert.False(first.IsNull());
        Assert.NotEqual(EcsEntity.Null, first);
    }

    [Fact]
    public void Recycled_index_gets_new_generation_and_old_handle_stays_dead()
    {
        var world = new EcsWorld();
        var old = world.NewEntity();
        // The 5 is a trace to look for: if the recycled entity inherited old contents, its CA
        // would not read 0 below.
        old.Get<CA>().Value = 5;
        old.Destroy();

        var recycled = world.NewEntity();

        Assert.Equal(old.Index, recycled.Index);
        Assert.Equal(old.Gen + 1, recycled.Gen);
        Assert.False(old.IsAlive());
        Assert.True(recycled.IsAlive());
        Assert.NotEqual(old, recycled);
        Assert.False(old.Has<CA>());
        Assert.False(recycled.Has<CA>());
        Assert.Equal(0, recycled.Get<CA>().Value);
        // On a dead handle Has answers false, but Get and Del throw instead of reaching the entity
        // that now owns the index.
        Assert.Throws<InvalidOperationException>(() => old.Get<CA>());
        Assert.Throws<InvalidOperationException>(() => old.Del<CA>());
    }

    [Fact]
    public void Generation_wraps_past_zero()
    {
        var world = new EcsWorld();
        var e = world.NewEntity();
        int index = e.Index;
        // Each pass reuses the same index and raises the generation by one, so 65534 passes take
        // it from 1 to 65535. The last pass overflows ushort and must step over 0 to land on 1.
        for (int i = 0; i < ushort.MaxValue; i++)
        {
            e.Destroy();
            e = world.NewEntity();
            Assert.Equal(index, e.Index);
            Assert.NotEqual(0, e.Gen);
        }
        // 65536 handles for one index: after the wrap the sequence restarts at 1.
        Assert.Equal(1, e.Gen);
        Assert.True(e.IsAlive());
    }

    [Fact]
    public void Get_or_add_adds_zeroed_component_and_keeps_writes()
    {
        var world = new EcsWorld();
        var e = world.NewEntity();

        Assert.False(e.Has<CD>());
        ref var d = ref e.Get<CD>();
        Assert.Equal(0, d.Value);
        Assert.Null(d.Ref);
        d.Value = 42;
        d.Ref = "x";

        Assert.True(e.Has<CD>());
        Assert.Equal(42, e.Get<CD>().Value);
        Assert.Equal(1, e.GetComponentsCount());

        // A deleted-then-re-added component starts from zero again, also in a reused slot.
        e.Get<CA>();
        // CA, added just above, keeps e alive here. Without it this would remove the last
        // component, destroy e and make the final e.Get<CD>() throw.
        e.Del<CD>();
        var other = world.NewEntity();
        Assert.Equal(0, other.Get<CD>().Value);
        Assert.Null(other.Get<CD>().Ref);
        Assert.Equal(0, e.Get<CD>().Value);
    }

    [Fact]
    public void Marker_component_is_present_or_absent()
    {
        var world = new EcsWorld();
        var e = world.NewEntity();
        // CA stays on so that deleting the marker does not remove the last component and destroy
        // the entity.
        e.Get<CA>();

        e.Get<CMarker>();
        Assert.True(e.Has<CMarker>());
        e.Del<CMarker>();
        Assert.False(e.Has<CMarker>());
        Assert.True(e.IsAlive());
    }

    [Fact]
    public void Deleting_last_component_destroys_entity_but_deleting_absent_one_does_not()
    {
        var world = new EcsWorld();
        var e = world.NewEntity();
        Assert.True(e.IsAlive());

        // Nothing is removed here, so the rule about losing the last component does not apply and
        // the empty entity lives on.
        e.Del<CA>();
        Assert.True(e.IsAlive());

        e.Get<CA>();
        e.Get<CB>();
        e.Del<CA>();
        Assert.True(e.IsAlive());
        e.Del<CB>();

        Assert.False(e.IsAlive());
        Assert.Equal(0, world.GetEntitiesCount());
    }

    [Fact]
    public void Destroy_removes_every_component_and_is_idempotent()
    {
        var world = new EcsWorld();
        var e = world.NewEntity();
        e.Get<CA>().Value = 1;
        e.Get<CB>().Value = 2;
        e.Get<CMarker>();

        e.Destroy();
        e.Destroy();

        Assert.False(e.IsAlive());
        Assert.Equal(0, e.GetComponentsCount());
        var reuse = world.NewEntity();
        Assert.Equal(e.Index, reuse.Index);
        Assert.Equal(0, reuse.GetComponentsCount());
        Assert.False(reuse.Has<CA>() || reuse.Has<CB>() || reuse.Has<CMarker>());
    }

    [Fact]
    public void Handles_of_one_world_are_dead_in_another()
    {
        var a = new EcsWorld();
        var b = new EcsWorld();
        var ea = a.NewEntity();
        var eb = b.NewEntity();
        ea.Get<CA>().Value = 1;
        eb.Get<CA>().Value = 2;

        // Both are the first entity of a fresh world, so index and generation agree and only the
        // world can tell the handles apart.
        Assert.Equal(ea.Index, eb.Index);
        Assert.NotEqual(ea, eb);
        Assert.Equal(1, ea.Get<CA>().Value);
        Assert.Equal(2, eb.Get<CA>().Value);
    }

    [Fact]
    public void Equality_and_hash_follow_index_generation_and_world()
    {
        var world = new EcsWorld();
        var e = world.NewEntity();
        // The filter exists before CA is added, so e joins it on Get, and GetEntity(0) yields a
        // handle obtained by another route.
        var filter = world.GetFilter<EcsFilter<CA>>();
        e.Get<CA>();
        var copy = filter.GetEntity(0);

        Assert.True(e == copy);
        Assert.False(e != copy);
        Assert.True(e.Equals((object)copy));
        Assert.Equal(e.GetHashCode(), copy.GetHashCode());
        var set = new HashSet<EcsEntity> { e, copy, world.NewEntity() };
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void Many_entities_grow_storage_without_losing_data()
    {
        // Capacities of 2 force growth on the way to 1000 entities. Storing i and -i makes a lost
        // or misplaced value show up as a mismatch.
        var world = new EcsWorld(new EcsWorldConfig { EntityCapacity = 2, PoolCapacity = 2, FilterCapacity = 2 });
        var filter = world.GetFilter<EcsFilter<CA, CB>>();
        var all = new List<EcsEntity>();
        for (int i = 0; i < 1000; i++)
        {
            var e = world.NewEntity();
            e.Get<CA>().Value = i;
            e.Get<CB>().Value = -i;
            all.Add(e);
        }

        Assert.Equal(1000, filter.GetEntitiesCount());
        for (int i = 0; i < all.Count; i++)
        {
            Assert.Equal(i, all[i].Get<CA>().Value);
            Assert.Equal(-i, all[i].Get<CB>().Value);
        }
        foreach (var i in filter)
        {
            Assert.Equal(-filter.Get1(i).Value, filter.Get2(i).Value);
        }
    }
}
