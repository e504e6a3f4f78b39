/*
 * Tests what happens when entities and components change while a filter is being iterated. The
 * rule checked throughout is that a running loop keeps the members and stored values it started
 * with, while reads through the entity see changes at once; the filter catches up when its
 * outermost loop ends. Every test builds its own world, takes filters from it, fills it with
 * Spawn, changes it inside a foreach, then compares the filter with the expected members. The last
 * test replaces hand-written changes with a generated script and checks the filter against a plain
 * evaluation of its conditions.
 */
using CsCheck;

namespace Spherefront.Ecs.Tests;

public class DeferredChangeTests
{
    /// <summary>
    /// CA counts from 1 and CB holds its negative, so a test can tell from one filter index whether
    /// both values belong to the same entity: the third entity gets 3 and -3. Get adds the
    /// component when the entity lacks it, which is what makes the entity match here.
    /// </summary>
    private static List<EcsEntity> Spawn(EcsWorld world, int count, bool withB = false)
    {
        var list = new List<EcsEntity>();
        for (int i = 0; i < count; i++)
        {
            var e = world.NewEntity();
            e.Get<CA>().Value = i + 1;
            if (withB)
            {
                e.Get<CB>().Value = -(i + 1);
            }
            list.Add(e);
        }
        return list;
    }

    [Fact]
    public void Removing_the_iterated_component_visits_each_once_and_applies_afterwards()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA>>();
        var entities = Spawn(world, 10, withB: true);
        var seen = new List<int>();

        foreach (var i in filter)
        {
            seen.Add(filter.Get1(i).Value);
            filter.GetEntity(i).Del<CA>();
            // Still readable through the filter for the rest of this iteration.
            Assert.Equal(seen[^1], filter.Get1(i).Value);
            Assert.Equal(10, filter.GetEntitiesCount());
        }

        // Sorted before comparing, so the test demands each value exactly once but no particular
        // visiting order.
        Assert.Equal(Enumerable.Range(1, 10), seen.Order());
        Assert.True(filter.IsEmpty());
        Assert.All(entities, e => Assert.True(e.IsAlive() && !e.Has<CA>()));
    }

    [Fact]
    public void Entities_that_start_matching_join_after_the_iteration()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA>.Exclude<CB>>();
        var outside = Spawn(world, 3, withB: true);
        Spawn(world, 3);
        int visits = 0;
        var created = new List<EcsEntity>();

        foreach (var i in filter)
        {
            visits++;
            // Lets one excluded entity in per visit. If joiners were visited in the same loop, a
            // fourth pass would index past the three entries of outside and throw.
            outside[visits - 1].Del<CB>();
            var fresh = world.NewEntity();
            fresh.Get<CA>().Value = 100 + visits;
            // Added values are readable through the entity at once.
            Assert.Equal(100 + visits, fresh.Get<CA>().Value);
            created.Add(fresh);
        }

        Assert.Equal(3, visits);
        // 3 that matched from the start, 3 that lost CB and 3 created in the loop.
        Assert.Equal(9, filter.GetEntitiesCount());
        var members = new HashSet<EcsEntity>();
        foreach (var i in filter)
        {
            members.Add(filter.GetEntity(i));
            Assert.Equal(filter.GetEntity(i).Get<CA>().Value, filter.Get1(i).Value);
        }
        Assert.Superset(outside.Concat(created).ToHashSet(), members);
    }

    [Fact]
    public void Destroying_and_recycling_entities_during_iteration()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA, CB>>();
        var entities = Spawn(world, 6, withB: true);
        var visited = new List<EcsEntity>();
        var replacements = new List<EcsEntity>();

        foreach (var i in filter)
        {
            var e = filter.GetEntity(i);
            visited.Add(e);
            // All the damage is done on the first visit, so the five later visits all land on
            // destroyed entities whose indices may already belong to replacements.
            if (visited.Count == 1)
            {
                // Destroy every other entity, visited or not, and reuse their indices at once.
                foreach (var victim in entities.Where(x => x != e))
                {
                    victim.Destroy();
                }
                for (int k = 0; k < 5; k++)
                {
                    var r = world.NewEntity();
                    r.Get<CA>().Value = 50 + k;
                    r.Get<CB>().Value = -(50 + k);
                    replacements.Add(r);
                }
            }
            else
            {
                Assert.False(e.IsAlive());
                Assert.False(e.Has<CA>());
                // The dead member's old data is still what the filter reads, not the new owner's.
                Assert.Equal(-filter.Get1(i).Value, filter.Get2(i).Value);
                // Originals hold 1 to 6 and replacements 50 to 54, so a value out of range would
                // mean the filter read a new owner's data.
                Assert.InRange(filter.Get1(i).Value, 1, 6);
            }
        }

        Assert.Equal(entities.ToHashSet(), visited.ToHashSet());
        Assert.Equal(6, visited.Count);
        // Guards the test itself: without at least one reused index, the recycling case would not
        // have been exercised.
        Assert.Contains(replacements, r => entities.Any(x => x.Index == r.Index));
        var after = new Dictionary<EcsEntity, int>();
        foreach (var i in filter)
        {
            after.Add(filter.GetEntity(i), filter.Get1(i).Value);
            Assert.Equal(-filter.Get1(i).Value, filter.Get2(i).Value);
        }
        // Only the first visited entity survived, so the filter ends with it and the five
        // replacements.
        Assert.Equal(replacements.Append(visited[0]).ToHashSet(), after.Keys.ToHashSet());
        Assert.All(replacements, r => Assert.Equal(r.Get<CA>().Value, after[r]));
    }

    [Fact]
    public void Nested_iteration_defers_until_the_outermost_ends()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA>>();
        Spawn(world, 4);
        int inner = 0;
        int outer = 0;

        foreach (var i in filter)
        {
            outer++;
            foreach (var j in filter)
            {
                inner++;
                // All four removals happen during the first outer pass. The three later passes
                // must still run full inner loops, which gives 4 * 4 = 16 inner visits.
                if (i == 0)
                {
                    filter.GetEntity(j).Del<CA>();
                }
            }
            // The inner loop has just ended here, yet the count must not drop: only the end of the
            // outer loop may apply the removals.
            Assert.Equal(4, filter.GetEntitiesCount());
        }

        Assert.Equal(4, outer);
        Assert.Equal(16, inner);
        Assert.True(filter.IsEmpty());
    }

    [Fact]
    public void Removed_and_re_added_component_is_read_through_the_entity_then_the_filter()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA>>();
        var e = Spawn(world, 1, withB: true)[0];
        var other = Spawn(world, 1, withB: true)[0];

        foreach (var i in filter)
        {
            if (filter.GetEntity(i) == e)
            {
                e.Del<CA>();
                e.Get<CA>().Value = 77;
                // A different entity taking a slot must not disturb either value.
                other.Del<CA>();
                other.Get<CA>().Value = 88;
                Assert.Equal(77, e.Get<CA>().Value);
            }
        }

        Assert.Equal(2, filter.GetEntitiesCount());
        foreach (var i in filter)
        {
            // Both entities started with CA = 1, so a filter still pointing at the old slots would
            // show 1 instead of 77 or 88.
            int expected = filter.GetEntity(i) == e ? 77 : 88;
            Assert.Equal(expected, filter.Get1(i).Value);
        }
    }

    [Fact]
    public void Writes_through_the_filter_land_after_the_pool_grew_during_iteration()
    {
        var world = new EcsWorld(new EcsWorldConfig { PoolCapacity = 2 });
        var filter = world.GetFilter<EcsFilter<CA>>();
        var entities = Spawn(world, 2);

        foreach (var i in filter)
        {
            // Grows the pool and so moves its array before the write.
            Spawn(world, 20);
            filter.Get1(i).Value = 500 + i;
        }

        Assert.Equal(500, entities[0].Get<CA>().Value);
        Assert.Equal(501, entities[1].Get<CA>().Value);
        // The 2 original entities plus 20 from each of the 2 visits; the spawned ones join only
        // after the loop.
        Assert.Equal(42, filter.GetEntitiesCount());
    }

    [Fact]
    public void Leaving_a_loop_early_or_by_exception_ends_the_iteration()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CA>>();
        var entities = Spawn(world, 3, withB: true);

        foreach (var i in filter)
        {
            filter.GetEntity(i).Del<CA>();
            // Neither this break nor the throw below reaches the loop's natural end, so applying
            // the pending removal must not depend on getting there.
            break;
        }
        Assert.Equal(2, filter.GetEntitiesCount());

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var i in filter)
            {
                filter.GetEntity(i).Del<CA>();
                throw new InvalidOperationException("system failed");
            }
        });
        Assert.Equal(1, filter.GetEntitiesCount());

        // Not iterating any more: changes apply at once.
        entities[0].Get<CA>();
        // Re-adding CA to an entity that one of the loops stripped takes the count from 1 to 2
        // with no loop end in between.
        Assert.Equal(2, filter.GetEntitiesCount());
    }

    [Fact]
    public void Other_filters_update_at_once_while_one_is_iterated()
    {
        var world = new EcsWorld();
        var iterated = world.GetFilter<EcsFilter<CA>>();
        var watcher = world.GetFilter<EcsFilter<CB>>();
        Spawn(world, 3);

        foreach (var i in iterated)
        {
            iterated.GetEntity(i).Get<CB>();
            // Spawn gave no CB, so watcher starts empty and must grow by one per visit: 1, 2, 3.
            // Deferral belongs to the filter being iterated, not to the whole world.
            Assert.Equal(i + 1, watcher.GetEntitiesCount());
        }
    }

    // Changes made from inside an iteration, a generated script of them: the iteration sees exactly the members it
    // started with, once each, and afterwards the filter equals a brute-force evaluation.
    [Fact]
    public void Random_changes_during_iteration_never_skip_or_double_and_resync_afterwards()
    {
        // The first number picks the operation in Mutate, the second the target entity or, taken
        // modulo, a yes or no for a nested loop.
        var step = Gen.Select(Gen.Int[0, 7], Gen.Int[0, 1 << 20]);
        // The script needs at least one step because Next uses its length as a divisor.
        Gen.Select(Gen.Int[0, 40], step.Array[1, 200]).Sample((spawned, script) =>
        {
            // Tiny capacities force the world's storage to grow while loops are running.
            var world = new EcsWorld(new EcsWorldConfig { EntityCapacity = 4, PoolCapacity = 4, FilterCapacity = 4 });
            var filter = world.GetFilter<EcsFilter<CA, CB>.Exclude<CC>>();
            var other = world.GetFilter<EcsFilter<CB>>();
            var entities = Spawn(world, spawned, withB: true);
            // Starts above the values Spawn hands out (at most 40) and only rises, so every later
            // write is unique and a stale read shows up.
            int stamp = 1000;
            int cursor = 0;
            // A script of all spawns would grow the world without end: the budgets keep one sample small.
            int spawnsLeft = 300, changesLeft = 3000;

            for (int round = 0; round < 12; round++)
            {
                var before = Snapshot(filter);
                var visited = new List<EcsEntity>();
                foreach (var i in filter)
                {
                    visited.Add(filter.GetEntity(i));
                    for (int k = 0; k < 3; k++)
                    {
                        Mutate();
                    }
                    // Nests a loop over an overlapping filter, so some changes happen while both
                    // filters are being iterated.
                    if (Next().Pick % 4 == 0)
                    {
                        foreach (var j in other)
                        {
                            if (Next().Pick % 8 == 0)
                            {
                                Mutate();
                            }
                        }
                    }
                }
                // The count catches a double visit that the set comparison below would hide:
                // visiting a, b, b gives the same set as a, b.
                Assert.Equal(before.Count, visited.Count);
                Assert.Equal(before, visited.ToHashSet());

                // Dead entities are dropped only between rounds; during a loop they stay in the
                // list, and Mutate skips them.
                entities.RemoveAll(e => !e.IsAlive());
                var expected = entities.Where(e => e.Has<CA>() && e.Has<CB>() && !e.Has<CC>()).ToHashSet();
                Assert.Equal(expected, Snapshot(filter));
                foreach (var i in filter)
                {
                    var e = filter.GetEntity(i);
                    Assert.Equal(e.Get<CA>().Value, filter.Get1(i).Value);
                    Assert.Equal(e.Get<CB>().Value, filter.Get2(i).Value);
                }
                // Rounds with an empty filter would test nothing: refill it from the script.
                if (filter.GetEntitiesCount() == 0)
                {
                    // Once the spawn budget is spent this turns into a destroy if any entity is
                    // left, and once the change budget is spent it does nothing.
                    Mutate(0);
                }
            }

            (int Op, int Pick) Next() => script[cursor++ % script.Length];

            void Mutate(int? forced = null)
            {
                if (changesLeft-- <= 0)
                {
                    return;
                }
                var (op, pick) = Next();
                op = forced ?? op;
                if (op == 0 && spawnsLeft <= 0 && entities.Count > 0)
                {
                    op = 1;
                }
                // An empty list also spawns, even over budget, since the modulo below would
                // otherwise divide by zero.
                if (op == 0 || entities.Count == 0)
                {
                    spawnsLeft--;
                    var e = world.NewEntity();
                    e.Get<CA>().Value = ++stamp;
                    e.Get<CB>().Value = ++stamp;
                    entities.Add(e);
                    return;
                }
                var target = entities[pick % entities.Count];
                if (!target.IsAlive())
                {
                    return;
                }
                // Targets may lack the component concerned: 2, 3 and 5 may then delete nothing,
                // while 6 and the default add it back and can make the entity match again. Case 4
                // takes a member out through the exclusion alone.
                switch (op)
                {
                    case 1: target.Destroy(); break;
                    case 2: target.Del<CA>(); break;
                    case 3: target.Del<CB>(); break;
                    case 4: target.Get<CC>(); break;
                    case 5: target.Del<CC>(); break;
                    case 6: target.Get<CA>().Value = ++stamp; break;
                    default: target.Get<CB>().Value = ++stamp; break;
                }
            }
        }, threads: 1);
    }

    /// <summary>
    /// Fails on a duplicate member, because Add returns false for one. Called between loops, so its
    /// own iteration leaves nothing pending.
    /// </summary>
    private static HashSet<EcsEntity> Snapshot(EcsFilter filter)
    {
        var set = new HashSet<EcsEntity>();
        foreach (var i in filter)
        {
            Assert.True(set.Add(filter.GetEntity(i)));
        }
        return set;
    }
}
