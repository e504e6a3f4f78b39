/*
 * Checks that the splices from TextSplice.Between, applied in list order, rebuild the second text
 * from the first. Apply does that rebuilding in each test, and the tests add limits on how much is
 * inserted and where an insertion may begin or end. Fixed cases cover small edits, a long JSON
 * queue covers text that shifts, and random texts cover repeats and emoji.
 */
using CsCheck;

namespace Spherefront.Engine.Tests;

public class TextSpliceTests
{
    /// <summary>
    /// Each splice acts on the text the earlier ones left, so its position must be right for that
    /// text and the list order matters.
    /// </summary>
    static string Apply(string before, List<TextSplice> splices) => splices.Aggregate(before, (text, s) => s.ApplyTo(text));

    static readonly string s_entries = string.Concat(Enumerable.Range(0, 40).Select(i => $"{{\"e\":{i},\"pad\":\"{new string('p', 30)}\"}},"));

    [Theory]
    [InlineData("same", "same", 0, 0)]
    [InlineData("", "new", 1, 3)]
    [InlineData("old", "", 1, 0)]
    [InlineData("abcXdef", "abcYYdef", 1, 2)]
    [InlineData("a😀b", "a😃b", 1, 2)] // the emoji differ in their second half: the pair goes whole
    public void A_change_in_one_place_is_one_splice_of_that_place(string before, string after, int count, int insertedChars)
    {
        var splices = TextSplice.Between(before, after);
        Assert.Equal(after, Apply(before, splices));
        Assert.Equal(count, splices.Count);
        Assert.Equal(insertedChars, splices.Sum(s => s.Inserted.Length));
    }

    [Fact]
    public void A_queue_that_lost_its_first_entry_and_gained_a_last_costs_only_the_new_entry()
    {
        string before = "{\"q\":[" + s_entries + "{\"e\":\"last\"}]}";
        // Cuts entry 0 with its comma: the first "}," closes it, and [2..] skips those two
        // characters.
        string after = "{\"q\":[" + s_entries[s_entries.IndexOf("},", StringComparison.Ordinal)..][2..] + "{\"e\":\"last\"},{\"e\":\"new\"}]}";
        var splices = TextSplice.Between(before, after);
        Assert.Equal(after, Apply(before, splices));
        // The new entry with its comma is 12 characters, so at most 14 may be inserted; sending
        // the kept entries again, over 1,800 characters, would fail.
        Assert.True(splices.Sum(s => s.Inserted.Length) <= ",{\"e\":\"new\"}".Length + 2, string.Join(" | ", splices));
    }

    [Fact]
    public void Any_two_texts_are_turned_one_into_the_other_without_splitting_a_surrogate_pair()
    {
        // Few letters, so long common runs and repeats (what the shift search looks for) are common; emoji for pairs.
        var text = Gen.OneOf(Gen.Char['a', 'c'].Select(c => c.ToString()), Gen.Const("😀"), Gen.Const("😃"), Gen.Const(new string('x', 70)))
            .Array[0, 40].Select(parts => string.Concat(parts));
        Gen.Select(text, text).Sample((before, after) =>
        {
            var splices = TextSplice.Between(before, after);
            Assert.Equal(after, Apply(before, splices));
            foreach (var s in splices)
            {
                // A low surrogate in first place would mean that its high half was left behind in
                // the kept text.
                Assert.False(s.Inserted.Length > 0 && char.IsLowSurrogate(s.Inserted[0]), $"{s} starts inside a pair");
                Assert.False(s.Inserted.Length > 0 && char.IsHighSurrogate(s.Inserted[^1]), $"{s} ends inside a pair");
            }
        }, iter: 5000);
    }
}
