/*
 * Checks what happens to a component slot once it is freed: a type with its own AutoReset keeps
 * its list, emptied, while a plain struct goes back to default. Both tests hold on to the list
 * reference, which shows when the reset ran and that the next owner gets the same list.
 */
namespace Spherefront.Ecs.Tests;

public class AutoResetTests
{
    struct CBag : IEcsAutoReset<CBag>
    {
        public List<int>? Items;
        public int Count;

        public void AutoReset(ref CBag component)
        {
            // Clears the list but keeps the reference, so it can be reused; Items may still be
            // null here.
            component.Items?.Clear();
            component.Count = 0;
        }
    }

    [Fact]
    public void A_freed_slot_is_reset_not_zeroed_so_the_next_owner_gets_the_emptied_list()
    {
        var world = new EcsWorld();
        var a = world.NewEntity();
        ref var bag = ref a.Get<CBag>();
        bag.Items = new List<int> { 1, 2 };
        bag.Count = 2;
        var list = bag.Items;

        a.Del<CBag>();
        var b = world.NewEntity();
        ref var again = ref b.Get<CBag>();

        Assert.Same(list, again.Items);
        Assert.Empty(list);
        Assert.Equal(0, again.Count);
    }

    [Fact]
    public void Components_freed_during_a_filter_walk_are_reset_when_it_ends_and_plain_ones_are_still_zeroed()
    {
        var world = new EcsWorld();
        var filter = world.GetFilter<EcsFilter<CBag>>();
        var e = world.NewEntity();
        e.Get<CBag>().Items = new List<int> { 7 };
        e.Get<CD>() = new CD { Value = 3, Ref = "kept?" };
        var list = e.Get<CBag>().Items!;
        foreach (var i in filter)
        {
            filter.GetEntity(i).Del<CBag>();
            // Still in the walk: the slot is not handed back yet, so nothing is reset under the walker.
            Assert.Single(list);
        }
        e.Del<CD>();

        Assert.Empty(list);
        var next = world.NewEntity();
        Assert.Same(list, next.Get<CBag>().Items);
        // CD has no AutoReset, so neither the 3 nor the string may be left over.
        Assert.Equal(default, next.Get<CD>());
    }
}
