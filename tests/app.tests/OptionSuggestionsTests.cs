/*
 * Checks the "did you mean" hints for mistyped options. OptionSuggestions.For ranks known names by
 * nearness to the typed token and returns none when nothing is close, and Distance is the edit
 * count tested on its own below.
 */
using Spherefront.App;

namespace Spherefront.App.Tests;

public class OptionSuggestionsTests
{
    static readonly string[] s_names = AppFlags.ALL.Select(f => f.Name).ToArray();

    [Theory]
    [InlineData("--hedless", "--headless")]
    [InlineData("--haedless", "--headless")]
    [InlineData("--Seed", "--seed")]
    [InlineData("--sed", "--seed")]
    [InlineData("--frame", "--frames")]
    [InlineData("--screnshot", "--screenshot")]
    [InlineData("--debugmenu", "--debug-menu")]
    [InlineData("--msa", "--msaa")]
    [InlineData("--safe-area-overlya", "--safe-area-overlay")]
    public void A_near_miss_names_the_option_meant_first(string typed, string meant)
    {
        var suggestions = OptionSuggestions.For(typed, s_names);
        // An empty result gives null here, so a missing suggestion fails as a plain mismatch.
        Assert.Equal(meant, suggestions.FirstOrDefault());
        Assert.True(suggestions.Count <= OptionSuggestions.MOST);
    }

    [Theory]
    [InlineData("--xyzzy")]
    [InlineData("--")]
    [InlineData("--q")]
    [InlineData("--completely-different")]
    public void A_token_like_no_option_gets_no_suggestion(string typed)
    {
        Assert.Empty(OptionSuggestions.For(typed, s_names));
    }

    [Fact]
    public void Equally_near_names_keep_their_own_order()
    {
        // Both --seed and --send are one replaced letter away from --sead, so the input order
        // decides; --far is three edits away and drops out.
        Assert.Equal(["--seed", "--send"], OptionSuggestions.For("--sead", ["--seed", "--send", "--far"]));
    }

    [Theory]
    [InlineData("", "", 0)]
    [InlineData("abc", "abc", 0)]
    [InlineData("abc", "acb", 1)]
    [InlineData("abc", "", 3)]
    [InlineData("kitten", "sitting", 3)]
    public void Distance_counts_edits_and_neighbour_swaps(string a, string b, int distance)
    {
        // Swapping neighbours costs one edit, so abc to acb is 1, not 2.
        Assert.Equal(distance, OptionSuggestions.Distance(a, b));
        Assert.Equal(distance, OptionSuggestions.Distance(b, a));
    }
}
