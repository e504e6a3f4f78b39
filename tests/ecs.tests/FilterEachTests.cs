/*
 * Checks the two ways of walking a filter's members with refs to their components: Each, which
 * calls a struct visitor, and Members, which feeds a foreach. The plain foreach over filter
 * indexes serves as the reference for membership and order. Several tests change the world from
 * inside a walk; there, membership must stay frozen until the outermost walk ends, whether it
 * completes, breaks or throws, and the held changes then apply. Get adds the component when the
 * entity lacks it, so a bare Get call in a setup is what brings an entity into a filter.
 */
namespace Spherefront.Ecs.Tests;

public class FilterEachTests
{
    // Writes CB from CA and records which entities it saw, in order.
    private struct Double : IEcsVisitor<CA, CB>
    {
        /// <summary>
        /// Each passes an index into the filter, not an entity, so the visitor needs the filter to
        /// look the entity up.
        /// </summary>
        public EcsFilter Filter;
        /// <summary>
        /// Holds a reference to the test's list, so Visit can be readonly and still record what it
        /// saw.
        /// </summary>
        public List<EcsEntity> Seen;

        public readonly void Visit(int i, ref CA a, ref CB b)
        {
            Seen.Add(Filter.GetEntity(i));
            b.Value = a.Value * 2 + 1;
        }
    }

    /// <summary>
    /// Build compares these strings. "contiguous" matches no branch there and is the plain case, so
    /// a misspelt name would silently test that layout again.
    /// </summary>
    public static TheoryData<string> Layouts => new() { "contiguous", "shuffled", "holes", "excluded" };

    // Builds a world whose CA/CB slots line up (long runs), do not (indexed walk), or line up in
    // stretches broken by removals and slot reuse.
    private static (EcsWorld World, EcsFilter<CA, CB>.Exclude<CC> Filter) Build(string layout)
    {
        // Starts far below the 300 entities added next, so the storage has to grow while the world
        // is being filled.
        var world = new EcsWorld(new EcsWorldConfig { PoolCapacity = 8, FilterCapacity = 8 });
        var filter = world.GetFilter<EcsFilter<CA, CB>.Exclude<CC>>();
        var entities = new List<EcsEntity>();
        for (int i = 0; i < 300; i++)
        {
            var e = world.NewEntity();
            e.Get<CA>().Value = i + 1;
            entities.Add(e);
        }
        if (layout == "shuffled")
        {
            // CA was already added in creation order. Shuffling before CB is added makes the two
            // orders differ, so an entity's CA and CB slots no longer match. The fixed seed
            // repeats the same order on each run.
            var order = entities.ToArray();
            new Random(3).Shuffle(order);
            entities = [.. order];
        }
        foreach (var e in entities)
        {
            e.Get<CB>();
        }
        if (layout == "holes")
        {
            // Destroys indexes 0, 7, ... 294, which is 43 entities, and then adds 20 new ones with
            // CA 1000 to 1019. Fewer come back than left, so gaps remain, and 300 - 43 + 20 = 277
            // members are left.
            for (int i = 0; i < entities.Count; i += 7)
            {
                entities[i].Destroy();
            }
            for (int i = 0; i < 20; i++)
            {
                var e = world.NewEntity();
                e.Get<CA>().Value = 1000 + i;
                e.Get<CB>();
            }
        }
        if (layout == "excluded")
        {
            // CC goes to indexes 0, 3, ... 297, so 100 entities leave the filter. The next loop
            // takes it back from the 34 multiples of 9, which match again: 300 - 100 + 34 = 234
            // members.
            for (int i = 0; i < entities.Count; i += 3)
            {
                entities[i].Get<CC>();
            }
            for (int i = 0; i < entities.Count; i += 9)
            {
                entities[i].Del<CC>();
            }
        }
        return (world, filter);
    }

    /// <summary>
    /// Comparing whole lists catches a skipped, repeated or reordered member in one assertion. The
    /// CA values are distinct within a world, so the check on CB afterwards catches a visitor that
    /// was handed another entity's component. For instance, the entity with CA 7 must end with CB
    /// 15.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Visits_every_member_once_in_filter_order_with_its_own_components(string layout)
    {
        var (_, filter) = Build(layout);
        var expected = new List<EcsEntity>();
        foreach (var i in filter)
        {
            expected.Add(filter.GetEntity(i));
        }
        // With an empty filter the comparisons below would pass without checking anything.
        Assert.NotEmpty(expected);

        var visitor = new Double { Filter = filter, Seen = [] };
        filter.Each(ref visitor);

        Assert.Equal(expected, visitor.Seen);
        foreach (var e in expected)
        {
            Assert.Equal(e.Get<CA>().Value * 2 + 1, e.Get<CB>().Value);
        }
        // The filter reads what Each wrote, through the old path too.
        foreach (var i in filter)
        {
            Assert.Equal(filter.Get1(i).Value * 2 + 1, filter.Get2(i).Value);
        }
    }

    /// <summary>
    /// Negates CA in place through the ref. Visits is a field of a struct, so the test sees the
    /// count because Each takes the visitor by ref.
    /// </summary>
    private struct Last1 : IEcsVisitor<CA>
    {
        public int Visits;

        public void Visit(int i, ref CA a)
        {
            Visits++;
            a.Value = -a.Value;
        }
    }

    private struct Last3 : IEcsVisitor<CA, CB, CC>
    {
        public int Visits;

        public void Visit(int i, ref CA a, ref CB b, ref CC c)
        {
            Visits++;
            c.Value = a.Value + b.Value;
        }
    }

    private struct Last4 : IEcsVisitor<CA, CB, CC, CD>
    {
        public int Visits;

        public void Visit(int i, ref CA a, ref CB b, ref CC c, ref CD d)
        {
            Visits++;
            // The cast comes before the multiplication, so the product is computed as a long and
            // not widened afterwards.
            d.Value = (long)a.Value * b.Value + c.Value;
        }
    }

    /// <summary>
    /// The three walks build on each other, so their order matters: CA is negated, CC is summed
    /// from the negated CA, and CD is computed from both. For the first entity, CA 1 becomes -1, CC
    /// becomes -1 + 3 = 2, and CD, if present, becomes -1 * 3 + 2 = -1. A write that was lost in
    /// one walk therefore shows up in the next.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_arity_visits_its_members_and_writes_land(bool scattered)
    {
        var world = new EcsWorld();
        // The filters are requested while the world is still empty, so they have to fill as
        // components are added.
        var f1 = world.GetFilter<EcsFilter<CA>>();
        var f3 = world.GetFilter<EcsFilter<CA, CB, CC>>();
        var f4 = world.GetFilter<EcsFilter<CA, CB, CC, CD>>();
        var all = new EcsEntity[200];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = world.NewEntity();
            all[i].Get<CA>().Value = i + 1;
            all[i].Get<CB>().Value = 3;
        }
        var order = (EcsEntity[])all.Clone();
        if (scattered)
        {
            new Random(5).Shuffle(order);
        }
        for (int i = 0; i < order.Length; i++)
        {
            // This 10 is a marker that the three-component walk must overwrite. Adding CC in the
            // order of this array is what scatters its slots against those of CA and CB.
            order[i].Get<CC>().Value = 10;
            // Half of the 200 entities get CD, whatever the order, which gives the 100 visits
            // expected of the four-component filter.
            if (i % 2 == 0)
            {
                order[i].Get<CD>();
            }
        }

        var v1 = new Last1();
        f1.Each(ref v1);
        var v3 = new Last3();
        f3.Each(ref v3);
        var v4 = new Last4();
        f4.Each(ref v4);

        Assert.Equal((200, 200, 100), (v1.Visits, v3.Visits, v4.Visits));
        foreach (var e in all)
        {
            int a = e.Get<CA>().Value;
            Assert.True(a < 0);
            Assert.Equal(a + 3, e.Get<CC>().Value);
            // Has is asked first because Get would add CD to an entity that lacks it. Without CD
            // both sides are 0 and the assertion holds trivially.
            Assert.Equal(e.Has<CD>() ? (long)a * 3 + a + 3 : 0, e.Has<CD>() ? e.Get<CD>().Value : 0);
        }
    }

    // Per member: checks the refs see the starting values, removes or destroys, then spawns
    // entities that would take freed slots if they were reused.
    private struct Churn : IEcsVisitor<CA, CB>
    {
        public EcsWorld World;
        public EcsFilter<CA, CB> Filter;
        public int Visits;

        public void Visit(int i, ref CA a, ref CB b)
        {
            Visits++;
            var e = Filter.GetEntity(i);
            Assert.Equal(-a.Value, b.Value);
            if (a.Value % 2 == 0)
            {
                e.Del<CB>();
            }
            else
            {
                e.Destroy();
            }
            // The new entity has 5000 in both components, with the same sign. If it took the slots
            // just freed, the refs would read 5000 and 5000, and the check that CB is the negative
            // of CA would fail.
            var fresh = World.NewEntity();
            fresh.Get<CA>().Value = 5000;
            fresh.Get<CB>().Value = 5000;
            Assert.Equal(-a.Value, b.Value);
            // Neither the departure nor the arrival made above may show in the count while the
            // walk is running.
            Assert.Equal(40, Filter.GetEntitiesCount());
        }
    }

    [Fact]
    public void Removals_during_each_apply_afterwards_and_freed_slots_stay_untouched()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA, CB>>();
        var original = new List<EcsEntity>();
        for (int i = 0; i < 40; i++)
        {
            var e = world.NewEntity();
            e.Get<CA>().Value = i + 1;
            e.Get<CB>().Value = -(i + 1);
            original.Add(e);
        }

        var churn = new Churn { World = world, Filter = filter };
        filter.Each(ref churn);

        Assert.Equal(40, churn.Visits);
        // 40 members left and 40 joined, so the count alone would look the same if nothing had
        // happened. The values of 5000 below prove that the members were exchanged.
        Assert.Equal(40, filter.GetEntitiesCount());
        foreach (var i in filter)
        {
            Assert.Equal(5000, filter.Get2(i).Value);
        }
        for (int i = 0; i < original.Count; i++)
        {
            // Values 1..40: even ones lost CB, odd ones were destroyed.
            bool even = (i + 1) % 2 == 0;
            // Losing CB leaves an entity alive with its CA, while a destroyed one is dead. Has
            // must answer false for both kinds.
            Assert.Equal(even, original[i].IsAlive());
            Assert.False(original[i].Has<CB>());
        }
    }

    // Writes first, then adds enough matching entities to reallocate both pools.
    private struct Grow : IEcsVisitor<CA, CB>
    {
        public EcsWorld World;
        public EcsFilter<CA, CB> Filter;
        public int Visits;

        public void Visit(int i, ref CA a, ref CB b)
        {
            Visits++;
            // The write comes before the additions because these refs may point into the old
            // storage once a pool has been reallocated.
            b.Value = a.Value * 10;
            // Ten visits add 20 entities each. The first visit alone takes the pools from 10
            // entries to 30, so later members must get refs into the storage that is current by
            // then.
            for (int k = 0; k < 20; k++)
            {
                var fresh = World.NewEntity();
                fresh.Get<CA>().Value = -1;
                fresh.Get<CB>().Value = -1;
            }
            Assert.Equal(10, Filter.GetEntitiesCount());
        }
    }

    /// <summary>
    /// The scattered case adds CB in reverse, so the first CA slot belongs with the last CB slot.
    /// That covers the walk both when the slots line up and when they do not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writes_after_the_pools_move_during_each_land_in_the_live_storage(bool scattered)
    {
        var world = new EcsWorld(new EcsWorldConfig { PoolCapacity = 4, FilterCapacity = 4 });
        var filter = world.GetFilter<EcsFilter<CA, CB>>();
        var original = new EcsEntity[10];
        for (int i = 0; i < original.Length; i++)
        {
            original[i] = world.NewEntity();
            original[i].Get<CA>().Value = i + 1;
        }
        var order = (EcsEntity[])original.Clone();
        if (scattered)
        {
            Array.Reverse(order);
        }
        foreach (var e in order)
        {
            e.Get<CB>();
        }

        var grow = new Grow { World = world, Filter = filter };
        filter.Each(ref grow);

        Assert.Equal(10, grow.Visits);
        Assert.Equal(210, filter.GetEntitiesCount());
        Assert.All(original, e => Assert.Equal(e.Get<CA>().Value * 10, e.Get<CB>().Value));
        int fresh = 0;
        foreach (var i in filter)
        {
            // New entities must still hold -1 in both components. Had the walk reached one, its CB
            // would be -10. The originals have a positive CA and are not counted, so exactly 200
            // remain.
            fresh += filter.Get1(i).Value == -1 && filter.Get2(i).Value == -1 ? 1 : 0;
        }
        Assert.Equal(200, fresh);
    }

    /// <summary>
    /// Adds one matching entity per visit, which would make the walk endless if new members joined
    /// while it was running.
    /// </summary>
    private struct Spawn : IEcsVisitor<CA, CB>
    {
        public EcsWorld World;
        public int Visits;

        public void Visit(int i, ref CA a, ref CB b)
        {
            Visits++;
            var e = World.NewEntity();
            e.Get<CA>();
            e.Get<CB>();
        }
    }

    /// <summary>
    /// The inner Each ends three times while the outer foreach is still open, and none of those
    /// endings may apply the additions. Each inner walk therefore sees 3 members, and the 3 * 3 = 9
    /// new entities join after the outer loop: 3 + 9 = 12.
    /// </summary>
    [Fact]
    public void Nested_with_foreach_membership_waits_for_the_outermost_iteration()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA, CB>>();
        for (int i = 0; i < 3; i++)
        {
            var e = world.NewEntity();
            e.Get<CA>();
            e.Get<CB>();
        }

        int outer = 0;
        foreach (var i in filter)
        {
            outer++;
            // A new visitor for each pass restarts the count at zero, so 3 is expected every time.
            var spawn = new Spawn { World = world };
            filter.Each(ref spawn);
            Assert.Equal(3, spawn.Visits);
            Assert.Equal(3, filter.GetEntitiesCount());
        }

        Assert.Equal(3, outer);
        Assert.Equal(12, filter.GetEntitiesCount());
    }

    private struct Throw : IEcsVisitor<CA, CB>
    {
        public int Visits;

        public void Visit(int i, ref CA a, ref CB b)
        {
            // Throws on the third of five members, so the walk is cut off with members still
            // ahead.
            if (++Visits == 3)
            {
                throw new InvalidOperationException("stop");
            }
        }
    }

    [Fact]
    public void A_throwing_visitor_still_ends_the_iteration()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA, CB>>();
        for (int i = 0; i < 5; i++)
        {
            var e = world.NewEntity();
            e.Get<CA>();
            e.Get<CB>();
        }

        var thrower = new Throw();
        Assert.Throws<InvalidOperationException>(() => filter.Each(ref thrower));

        // Not iterating any more: changes apply at once.
        var joined = world.NewEntity();
        joined.Get<CA>();
        joined.Get<CB>();
        // If the filter still counted as being iterated, the new entity would be held back and
        // this would read 5.
        Assert.Equal(6, filter.GetEntitiesCount());
        filter.GetEntity(0).Del<CB>();
        Assert.Equal(5, filter.GetEntitiesCount());
    }

    /// <summary>
    /// Same layouts and same reference order as for Each. Item1 is compared with a direct Get
    /// before anything is written, which ties the ref to the entity found through Index.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Members_walk_the_same_members_in_the_same_order_with_refs_to_their_components(string layout)
    {
        var (_, filter) = Build(layout);
        var expected = new List<EcsEntity>();
        foreach (var i in filter)
        {
            expected.Add(filter.GetEntity(i));
        }

        var seen = new List<EcsEntity>();
        foreach (var m in filter.Members())
        {
            var e = filter.GetEntity(m.Index);
            seen.Add(e);
            Assert.Equal(e.Get<CA>().Value, m.Item1.Value);
            // Item2 is a ref, so this assignment changes the stored component, as the direct reads
            // after the loop confirm.
            m.Item2.Value = m.Item1.Value * 2 + 1;
        }

        Assert.Equal(expected, seen);
        Assert.All(expected, e => Assert.Equal(e.Get<CA>().Value * 2 + 1, e.Get<CB>().Value));
    }

    /// <summary>
    /// Does the same sums as the visitor test, but asks for the filters after the entities are
    /// complete, so a filter must also pick up entities that already match when it is created.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Members_of_every_arity_reach_their_components_and_writes_land(bool scattered)
    {
        var world = new EcsWorld();
        var all = new EcsEntity[200];
        for (int i = 0; i < all.Length; i++)
        {
            all[i] = world.NewEntity();
            all[i].Get<CA>().Value = i + 1;
            all[i].Get<CB>().Value = 3;
        }
        var order = (EcsEntity[])all.Clone();
        if (scattered)
        {
            new Random(5).Shuffle(order);
        }
        for (int i = 0; i < order.Length; i++)
        {
            order[i].Get<CC>().Value = 10;
            if (i % 2 == 0)
            {
                order[i].Get<CD>();
            }
        }

        int visits1 = 0, visits3 = 0, visits4 = 0;
        foreach (var m in world.GetFilter<EcsFilter<CA>>().Members())
        {
            visits1++;
            m.Item1.Value = -m.Item1.Value;
        }
        foreach (var m in world.GetFilter<EcsFilter<CA, CB, CC>>().Members())
        {
            visits3++;
            m.Item3.Value = m.Item1.Value + m.Item2.Value;
        }
        foreach (var m in world.GetFilter<EcsFilter<CA, CB, CC, CD>>().Members())
        {
            visits4++;
            m.Item4.Value = (long)m.Item1.Value * m.Item2.Value + m.Item3.Value;
        }

        Assert.Equal((200, 200, 100), (visits1, visits3, visits4));
        foreach (var e in all)
        {
            int a = e.Get<CA>().Value;
            Assert.True(a < 0);
            Assert.Equal(a + 3, e.Get<CC>().Value);
            Assert.Equal(e.Has<CD>() ? (long)a * 3 + a + 3 : 0, e.Has<CD>() ? e.Get<CD>().Value : 0);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writes_through_members_after_the_pools_move_land_in_the_live_storage(bool scattered)
    {
        var world = new EcsWorld(new EcsWorldConfig { PoolCapacity = 4, FilterCapacity = 4 });
        var filter = world.GetFilter<EcsFilter<CA, CB>>();
        var original = new EcsEntity[10];
        for (int i = 0; i < original.Length; i++)
        {
            original[i] = world.NewEntity();
            original[i].Get<CA>().Value = i + 1;
        }
        // Reverse yields a reversed sequence here and leaves the array in creation order.
        foreach (var e in scattered ? original.Reverse() : original)
        {
            e.Get<CB>();
        }

        int visits = 0;
        foreach (var m in filter.Members())
        {
            visits++;
            // Write, then grow both pools: the next member's write must reach the moved storage.
            m.Item2.Value = m.Item1.Value * 10;
            for (int k = 0; k < 20; k++)
            {
                var fresh = world.NewEntity();
                fresh.Get<CA>().Value = -1;
                fresh.Get<CB>().Value = -1;
            }
            Assert.Equal(10, filter.GetEntitiesCount());
        }

        Assert.Equal(10, visits);
        // The 10 originals plus 10 * 20 additions, which join once the loop has ended.
        Assert.Equal(210, filter.GetEntitiesCount());
        Assert.All(original, e => Assert.Equal(e.Get<CA>().Value * 10, e.Get<CB>().Value));
    }

    [Fact]
    public void Removals_during_members_apply_afterwards_and_leaving_the_loop_early_ends_the_iteration()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA, CB>>();
        for (int i = 0; i < 40; i++)
        {
            var e = world.NewEntity();
            e.Get<CA>().Value = i + 1;
            e.Get<CB>().Value = -(i + 1);
        }

        int visits = 0;
        foreach (var m in filter.Members())
        {
            visits++;
            Assert.Equal(-m.Item1.Value, m.Item2.Value);
            filter.GetEntity(m.Index).Destroy();
            // This entity has CA but no CB and so does not match the filter. With nothing joining,
            // the count goes from 40 to 0 when the loop ends.
            world.NewEntity().Get<CA>();
            Assert.Equal(40, filter.GetEntitiesCount());
        }
        Assert.Equal(40, visits);
        Assert.Equal(0, filter.GetEntitiesCount());

        for (int i = 0; i < 5; i++)
        {
            var e = world.NewEntity();
            e.Get<CA>();
            e.Get<CB>();
        }
        // The loop is left by an exception on its first member and then, below, by a break. If
        // either exit left the filter marked as iterating, the final Del would be held back and
        // the count would stay at 5.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var m in filter.Members())
            {
                throw new InvalidOperationException("stop");
            }
        });
        foreach (var m in filter.Members())
        {
            break;
        }
        // Not iterating any more: changes apply at once.
        filter.GetEntity(0).Del<CB>();
        Assert.Equal(4, filter.GetEntitiesCount());
    }
}
