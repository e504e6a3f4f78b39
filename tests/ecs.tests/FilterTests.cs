/*
 * Checks which entities an EcsFilter lists and whether its accessors read the same data as the
 * entity handles. Hand-built worlds cover filter creation, exclusion and writes, while
 * RunFilterScript replays random steps and compares five filters with rules evaluated on the live
 * entities. Adding or deleting a component through a handle is what moves an entity in or out of a
 * filter; no separate update call is made. Members turns a filter into a set and checks its
 * consistency on the way.
 */
using CsCheck;

namespace Spherefront.Ecs.Tests;

public class FilterTests
{
    /// <summary>
    /// Collects the filter's entities into a set. Add returns false for a repeated handle, so a
    /// duplicate fails at once rather than vanishing in the set, and the reported count must match
    /// what the walk found.
    /// </summary>
    private static HashSet<EcsEntity> Members(EcsFilter filter)
    {
        var set = new HashSet<EcsEntity>();
        foreach (var i in filter)
        {
            Assert.True(set.Add(filter.GetEntity(i)), "entity listed twice");
        }
        Assert.Equal(set.Count, filter.GetEntitiesCount());
        return set;
    }

    [Fact]
    public void One_instance_per_filter_type_per_world()
    {
        var a = new EcsWorld();
        var b = new EcsWorld();

        var f1 = a.GetFilter<EcsFilter<CA, CB>.Exclude<CC>>();
        var f2 = a.GetFilter(typeof(EcsFilter<CA, CB>.Exclude<CC>));

        // The generic and the Type overload must return the same instance; another component list
        // or another world must give a different one.
        Assert.Same(f1, f2);
        Assert.NotSame(f1, a.GetFilter<EcsFilter<CA, CB>>());
        Assert.NotSame(f1, b.GetFilter<EcsFilter<CA, CB>.Exclude<CC>>());
        Assert.Same(a, f1.World);
    }

    /// <summary>
    /// A type that is not a closed, concrete filter gives ArgumentException. A filter type that
    /// repeats a component, or both includes and excludes it, gives InvalidOperationException.
    /// Assert.Throws accepts only the exact exception type, so the two cases cannot be swapped.
    /// </summary>
    [Fact]
    public void Rejects_types_that_are_not_concrete_filters()
    {
        var world = new EcsWorld();
        Assert.Throws<ArgumentException>(() => world.GetFilter(typeof(string)));
        Assert.Throws<ArgumentException>(() => world.GetFilter(typeof(EcsFilter)));
        Assert.Throws<ArgumentException>(() => world.GetFilter(typeof(EcsFilter<>)));
        Assert.Throws<InvalidOperationException>(() => world.GetFilter<EcsFilter<CA, CB>.Exclude<CA>>());
        Assert.Throws<InvalidOperationException>(() => world.GetFilter<EcsFilter<CA, CA>>());
    }

    [Fact]
    public void Filter_made_after_entities_exist_picks_them_up()
    {
        var world = new EcsWorld();
        // Of the three entities only this one qualifies: the second carries the excluded CC and
        // the third lacks CB.
        var match = world.NewEntity();
        match.Get<CA>().Value = 7;
        match.Get<CB>();
        var excluded = world.NewEntity();
        excluded.Get<CA>();
        excluded.Get<CB>();
        excluded.Get<CC>();
        world.NewEntity().Get<CA>();

        var filter = world.GetFilter<EcsFilter<CA, CB>.Exclude<CC>>();

        Assert.Equal(new[] { match }, Members(filter));
        // Reading 7 shows that a late filter also reaches component data written before it
        // existed.
        Assert.Equal(7, filter.Get1(0).Value);
    }

    [Fact]
    public void Writes_through_filter_reach_the_entity()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA, CB, CC, CD>>();
        var e = world.NewEntity();
        e.Get<CA>();
        e.Get<CB>();
        e.Get<CC>();
        e.Get<CD>();

        foreach (var i in filter)
        {
            filter.Get1(i).Value = 1;
            filter.Get2(i).Value = 2;
            filter.Get3(i).Value = 3;
            filter.Get4(i).Value = 4;
        }

        Assert.Equal((1, 2, 3, 4L), (e.Get<CA>().Value, e.Get<CB>().Value, e.Get<CC>().Value, e.Get<CD>().Value));
    }

    // Membership and cached data of every filter shape must match a brute-force evaluation
    // after any sequence of adds, deletes and destroys.
    [Fact]
    public void Random_changes_keep_every_filter_in_sync()
    {
        // A step: 0 makes an entity, 1 destroys one, 2-5 add or write a component, 6-9 remove one; the target
        // and the component are picked by the other two numbers. CsCheck shrinks a failing run to a short one.
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 1000], Gen.Int[0, 4]).Array[1, 600].Sample(RunFilterScript, iter: 60);
    }

    /// <summary>
    /// Replays one script in a world of its own. World, entity list and stamp are all local, so
    /// runs share nothing and a shrunk script replays from the same empty start.
    /// </summary>
    static void RunFilterScript((int Op, int Target, int Comp)[] steps)
    {
        var world = new EcsWorld(new EcsWorldConfig { EntityCapacity = 4, PoolCapacity = 4, FilterCapacity = 4 });
        var entities = new List<EcsEntity>();
        // The filters are created while the world is empty, so their contents come from
        // step-by-step updates. Each is paired with a rule that states its membership through Has.
        var checks = new List<Action>
        {
            Checker(world.GetFilter<EcsFilter<CA>>(), e => e.Has<CA>()),
            Checker(world.GetFilter<EcsFilter<CA>.Exclude<CB>>(), e => e.Has<CA>() && !e.Has<CB>()),
            Checker(world.GetFilter<EcsFilter<CA, CB>>(), e => e.Has<CA>() && e.Has<CB>()),
            Checker(world.GetFilter<EcsFilter<CB, CA>.Exclude<CC, CD>>(), e => e.Has<CA>() && e.Has<CB>() && !e.Has<CC>() && !e.Has<CD>()),
            Checker(world.GetFilter<EcsFilter<CC, CB, CA>.Exclude<CMarker>>(), e => e.Has<CA>() && e.Has<CB>() && e.Has<CC>() && !e.Has<CMarker>()),
        };
        // The stamp grows with each add-or-write step, so component values differ and a filter
        // reading the wrong slot is noticed.
        int stamp = 0;

        for (int step = 0; step < steps.Length; step++)
        {
            var (op, target, comp) = steps[step];
            if (op == 0 || entities.Count == 0)
            {
                entities.Add(world.NewEntity());
                continue;
            }
            // The remainder maps any target onto the list: with 7 entities, target 1000 picks
            // index 6.
            var e = entities[target % entities.Count];
            // Destroyed entities stay in the list until a step happens to pick them, and that step
            // is then spent on dropping the handle. An entity can also die through Del of its last
            // component.
            if (!e.IsAlive())
            {
                entities.Remove(e);
                continue;
            }
            if (op == 1)
            {
                e.Destroy();
            }
            else if (op < 6)
            {
                stamp++;
                switch (comp)
                {
                    case 0: e.Get<CA>().Value = stamp; break;
                    case 1: e.Get<CB>().Value = stamp; break;
                    case 2: e.Get<CC>().Value = stamp; break;
                    case 3: e.Get<CD>().Value = stamp; break;
                    default: e.Get<CMarker>(); break;
                }
            }
            else
            {
                switch (comp)
                {
                    case 0: e.Del<CA>(); break;
                    case 1: e.Del<CB>(); break;
                    case 2: e.Del<CC>(); break;
                    case 3: e.Del<CD>(); break;
                    default: e.Del<CMarker>(); break;
                }
            }
            // Steps that create an entity or drop a dead handle continue before this point, so
            // they skip the check even at a multiple of 25. The call after the loop covers the
            // final state.
            if (step % 25 == 0)
            {
                checks.ForEach(c => c());
            }
        }
        checks.ForEach(c => c());

        // Returns a closure, so the expected set is worked out from the entity list at the time of
        // each check. Dead handles are filtered out before the rule runs.
        Action Checker(EcsFilter filter, Func<EcsEntity, bool> rule) => () =>
        {
            var expected = entities.Where(e => e.IsAlive() && rule(e)).ToHashSet();
            Assert.Equal(expected, Members(filter));
            if (filter is EcsFilter<CA> fa)
            {
                foreach (var i in fa)
                {
                    Assert.Equal(fa.GetEntity(i).Get<CA>().Value, fa.Get1(i).Value);
                }
            }
            // The accessors follow the order of the type arguments, so Get1 is CB and Get2 is CA
            // here.
            if (filter is EcsFilter<CB, CA> fba)
            {
                foreach (var i in fba)
                {
                    var e = fba.GetEntity(i);
                    Assert.Equal(e.Get<CB>().Value, fba.Get1(i).Value);
                    Assert.Equal(e.Get<CA>().Value, fba.Get2(i).Value);
                }
            }
        };
    }

    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(false, true, false, false)]
    public void ExclusionDecidesMembership(bool hasA, bool hasB, bool hasC, bool member)
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA, CB>.Exclude<CC>>();
        var e = world.NewEntity();
        // The marker is not mentioned by the filter, so it must not affect membership, and the
        // entity has a component even when no flag is set.
        e.Get<CMarker>();
        if (hasA) e.Get<CA>();
        if (hasB) e.Get<CB>();
        if (hasC) e.Get<CC>();

        Assert.Equal(member, Members(filter).Contains(e));

        // Toggling the excluded component flips membership of an entity with both includes.
        if (hasA && hasB)
        {
            // Only two rows reach this. With CC present, deleting it lets the entity in; without
            // CC, adding it puts the entity out.
            if (hasC) e.Del<CC>(); else e.Get<CC>();
            Assert.Equal(!member, Members(filter).Contains(e));
        }
    }
}
