/*
 * Checks that a weighted bag picks entries in proportion to their weights, exactly at fixed
 * thresholds and roughly over 4000 seeded draws, and that it drops weights under a minimum.
 */
using Game;

namespace Spherefront.Game.Tests.Simulation;

public class WeightedRandomBagTests
{
    static WeightedRandomBag<string> Bag()
    {
        var bag = new WeightedRandomBag<string>();
        bag.Add("first", 1);
        bag.Add("ignored", 0.00005);
        bag.Add("second", 3);
        return bag;
    }

    /// <summary>
    /// The kept weights give running totals of 1 and 4. A threshold of 0.25 becomes 0.25 * 4 = 1,
    /// which just reaches "first"; anything above it goes on to "second".
    /// </summary>
    [Theory]
    [InlineData(0.0, "first")]
    [InlineData(0.25, "first")]
    [InlineData(0.2500001, "second")]
    [InlineData(0.9, "second")]
    [InlineData(1.0, "second")]
    public void Thresholds_pick_the_first_entry_whose_running_total_reaches_them(double u, string expected)
    {
        Assert.Equal(expected, Bag().GetAt(u));
    }

    [Fact]
    public void Weights_below_the_minimum_are_not_added()
    {
        var bag = Bag();
        Assert.Equal(2, bag.Count);
        // The first weight falls just under the minimum and the second equals it, so the limit
        // itself is accepted.
        bag.Add("tiny", 0.0000999);
        bag.Add("just enough", 0.0001);
        Assert.Equal(3, bag.Count);
    }

    [Fact]
    public void An_empty_bag_returns_the_default_value()
    {
        Assert.Null(new WeightedRandomBag<string>().GetRandom());
        Assert.Equal(0, new WeightedRandomBag<int>().GetAt(0.5));
    }

    [Fact]
    public void Random_draws_follow_the_weights()
    {
        GameRandom.Seed(11);
        var bag = Bag();
        int second = Enumerable.Range(0, 4000).Count(_ => bag.GetRandom() == "second");
        // Expected 3000 of 4000; five standard deviations is about 137.
        Assert.InRange(second, 2860, 3140);
    }
}
