/*
 * Checks the built-in name list and the random picks from it. The tests that draw names seed
 * GameRandom first, so their results repeat from run to run.
 */
using System.Text.RegularExpressions;
using Game;

namespace Spherefront.Game.Tests.Simulation;

public class PlayerNamesTests
{
    [Fact]
    public void There_are_417_distinct_names_of_the_stated_form()
    {
        var names = PlayerNames.Names;
        Assert.Equal(417, names.Count);
        Assert.Equal(417, names.Distinct(StringComparer.Ordinal).Count());
        var form = new Regex("^[A-Z0-9 _-]{3,11}$");
        Assert.All(names, n => Assert.Matches(form, n));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(50, 50)]
    [InlineData(417, 417)]
    [InlineData(1000, 417)]
    public void GetRandomNames_takes_distinct_names(int count, int expected)
    {
        // The seed differs per case but is fixed, so a failing count can be replayed.
        GameRandom.Seed(count + 100);
        // The count is clamped to the list: −3 gives no names and 1000 gives all 417, without
        // repeats.
        var picked = PlayerNames.GetRandomNames(count);
        Assert.Equal(expected, picked.Count);
        Assert.Equal(expected, picked.Distinct().Count());
        Assert.All(picked, n => Assert.Contains(n, PlayerNames.Names));
    }

    [Fact]
    public void GetRandomName_is_repeatable_from_a_seed_and_covers_the_list()
    {
        GameRandom.Seed(5);
        var first = Enumerable.Range(0, 20).Select(_ => PlayerNames.GetRandomName()).ToList();
        GameRandom.Seed(5);
        var second = Enumerable.Range(0, 20).Select(_ => PlayerNames.GetRandomName()).ToList();
        Assert.Equal(first, second);

        // Single draws may repeat. About 48 draws per name (20000 / 417) make it practically
        // impossible for an even pick to miss one.
        var seen = Enumerable.Range(0, 20000).Select(_ => PlayerNames.GetRandomName()).ToHashSet();
        Assert.Equal(417, seen.Count);
    }
}
