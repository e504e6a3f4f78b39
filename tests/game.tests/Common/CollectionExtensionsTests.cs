/*
 * Checks the game's helpers for sequences, lists and layer masks: shuffling, picking by the
 * largest or smallest key, random picks and the bit test. MaxBy and MinBy are called through their
 * class name, because LINQ has extension methods of the same names. The shuffles and picks draw
 * from the shared GameRandom, so a test that depends on the draws seeds it right before the call.
 */
using CsCheck;
using Game;

namespace Spherefront.Game.Tests.Common;

public class CollectionExtensionsTests
{
    [Fact]
    public void Shuffle_of_nothing_or_one_element()
    {
        Assert.Empty(IEnumerableExtensions.Shuffle(Array.Empty<int>()));
        Assert.Equal(new[] { 7 }, IEnumerableExtensions.Shuffle(new[] { 7 }));
    }

    [Fact]
    public void Shuffle_is_a_permutation_of_a_copy()
    {
        // Up to sixty values out of only eleven give many duplicates, so comparing the sorted
        // lists also checks how often each value occurs.
        Gen.Select(Gen.Int, Gen.Int[-5, 5].List[0, 60]).Sample((seed, source) =>
        {
            // The copy is taken before the call, as the shuffle gets the very list that is
            // compared afterwards.
            var original = source.ToList();
            GameRandom.Seed(seed);
            var shuffled = IEnumerableExtensions.Shuffle(source).ToList();
            Assert.Equal(original.Order(), shuffled.Order());
            Assert.Equal(original, source);
        });
        // Not the identity: fifty elements come back in another order.
        GameRandom.Seed(3);
        Assert.NotEqual(Enumerable.Range(0, 50), IEnumerableExtensions.Shuffle(Enumerable.Range(0, 50).ToList()));
    }

    [Fact]
    public void Shuffle_checks_its_argument_at_once_and_runs_lazily()
    {
        // Nothing enumerates the result, so the check must run in the call itself and not at the
        // first step of an iterator.
        var e = Assert.Throws<ArgumentNullException>(() => IEnumerableExtensions.Shuffle<int>(null!));
        Assert.Equal("source", e.ParamName);
        Assert.Throws<ArgumentNullException>(() => IListExtensions.ShuffleModifying<int>(null!));

        // A consumer that stops after two picks has swapped only the first one into place.
        GameRandom.Seed(9);
        var list = Enumerable.Range(0, 10).ToList();
        var firstTwo = list.ShuffleModifying().Take(2).ToList();
        Assert.Equal(firstTwo[0], list[9]);
        Assert.Contains(firstTwo[1], list.Take(9));
        Assert.Equal(Enumerable.Range(0, 10), list.OrderBy(x => x));
    }

    [Fact]
    public void ShuffleModifying_yields_the_final_order_of_the_list()
    {
        // Each pick is swapped to the back, so the list ends as the yielded order reversed.
        Gen.Select(Gen.Int, Gen.Int.List[0, 60]).Sample((seed, list) =>
        {
            GameRandom.Seed(seed);
            var yielded = list.ShuffleModifying().ToList();
            // If c, a, b were yielded, the list ends as b, a, c. AsEnumerable selects LINQ's
            // Reverse; the list's own reverses in place and returns nothing.
            Assert.Equal(yielded.AsEnumerable().Reverse(), list);
        });
    }

    [Fact]
    public void MaxBy_and_MinBy_pick_the_first_element_with_the_extreme_key()
    {
        Gen.Int[-3, 3].List[0, 30].Sample(keys =>
        {
            var items = keys.Select((key, index) => (key, index)).ToList();
            // The index in each pair tells equal keys apart, so a later tie would fail the
            // comparison.
            var firstMax = keys.Count == 0 ? default : items.First(i => i.key == keys.Max());
            var firstMin = keys.Count == 0 ? default : items.First(i => i.key == keys.Min());
            Assert.Equal(firstMax, IEnumerableExtensions.MaxBy(items, i => i.key));
            Assert.Equal(firstMin, IEnumerableExtensions.MinBy(items, i => i.key));
        });
    }

    [Fact]
    public void MaxBy_and_MinBy_keep_the_earliest_on_ties()
    {
        var items = new[] { ("a", 3), ("b", 5), ("c", 5) };
        Assert.Equal("b", IEnumerableExtensions.MaxBy(items, x => x.Item2).Item1);
        var low = new[] { ("a", 2), ("b", 1), ("c", 1) };
        Assert.Equal("b", IEnumerableExtensions.MinBy(low, x => x.Item2).Item1);
        Assert.Null(IEnumerableExtensions.MaxBy(Array.Empty<string>(), s => s.Length));
        Assert.Equal(0, IEnumerableExtensions.MinBy(Array.Empty<int>(), x => x));
    }

    [Fact]
    public void TakeRandom_of_an_empty_list_returns_the_default_without_drawing()
    {
        GameRandom.Seed(1);
        Assert.Null(new List<string>().TakeRandom());
        // Had the empty list used up a draw, this number would be the second after the seed and
        // differ from the one below.
        int next = GameRandom.Source.Next();
        GameRandom.Seed(1);
        Assert.Equal(next, GameRandom.Source.Next());
        Assert.Equal(0, new List<int>().GetRandomIndex());
        Assert.Equal("x", new List<string> { "x" }.TakeRandom());
    }

    /// <summary>
    /// Layer 33 lands on bit 1, so mask 2 matches and mask 1 does not. Layer 31 is the sign bit,
    /// where the masked value is negative and still has to count as set.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(33, 2, true)]
    [InlineData(33, 1, false)]
    [InlineData(9, 1 << 9 | 1 << 8, true)]
    [InlineData(31, int.MinValue, true)]
    public void ContainsLayer_tests_the_bit_modulo_32(int layer, int mask, bool expected)
    {
        Assert.Equal(expected, mask.ContainsLayer(layer));
    }
}
