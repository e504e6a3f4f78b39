/*
 * Checks the random helpers on two levels: extension methods on a Random the test owns, and the
 * shared GameRandom, which is seeded before a sequence is compared. Fixed seeds keep the
 * statistical checks repeatable.
 */
using CsCheck;
using Game;

namespace Spherefront.Game.Tests.Common;

public class RandomTests
{
    [Theory]
    [InlineData(-2f, 2f)]
    [InlineData(0f, 0.001f)]
    [InlineData(10f, 100f)]
    public void NextGaussian_stays_in_range_and_centres_on_the_middle(float min, float max)
    {
        var random = new Random(17);
        var values = Enumerable.Range(0, 5000).Select(_ => random.NextGaussian(min, max)).ToList();
        Assert.All(values, v => Assert.InRange(v, min, max));
        // The range spans three sigmas on each side of the middle: for -2 to 2, sigma is 0.667 and
        // the average may be off by 0.067.
        float mean = (min + max) / 2f, sigma = (max - min) / 6f;
        Assert.InRange(values.Average(), mean - sigma * 0.1f, mean + sigma * 0.1f);
        // About 68 % of a normal distribution lies within one sigma.
        double within = values.Count(v => MathF.Abs(v - mean) <= sigma) / 5000.0;
        Assert.InRange(within, 0.64, 0.72);
    }

    [Fact]
    public void NextGaussian_never_leaves_its_range_and_equal_ends_give_that_value()
    {
        Gen.Select(Gen.Int, Gen.Float[-1000f, 1000f], Gen.Float[0f, 1000f]).Sample((seed, min, width) =>
        {
            var random = new Random(seed);
            float max = min + width;
            for (int i = 0; i < 20; i++) Assert.InRange(random.NextGaussian(min, max), min, max);
            Assert.Equal(min, random.NextGaussian(min, min));
        });
    }

    [Fact]
    public void Generator_draws_map_one_double_each()
    {
        var a = new Random(8);
        var b = new Random(8);
        // Both generators share a seed and advance in step, so a helper that drew more than one
        // double would break the comparisons after it.
        Assert.Equal((float)((6.0 - 2.0) * (float)b.NextDouble() + 2.0), a.NextRange(2f, 6f));
        Assert.Equal((float)b.NextDouble(), a.NextFloat());
        Assert.Equal(b.NextDouble() >= 0.5, a.NextCoinFlip());
    }

    [Fact]
    public void Game_random_is_repeatable_and_ranges_include_both_ends()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 10).Select(_ => GameRandom.Range(-1f, 1f)).ToList();
        GameRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => GameRandom.Range(-1f, 1f)));

        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
        // Whole-number ranges leave the upper end out, so 1 to 4 gives 1, 2 and 3, while equal
        // ends give that value.
        var values = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(1, 4)).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, values);
        Assert.Equal(5, GameRandom.Range(5, 5));
    }
}
