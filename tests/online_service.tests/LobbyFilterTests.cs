/*
 * Tests the filter language that selects rooms by their properties: parsing, matching, error
 * messages, limits and resistance to random text. Two tables drive the main tests, one with
 * expressions matched against a fixed room and one with malformed texts and the reason expected
 * for each. The random test uses the first table as its seeds, so a row added there also widens
 * the mutations. LobbyFilterException is the one exception the tests accept from bad text.
 */
using System.Diagnostics;
using CsCheck;
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

public class LobbyFilterTests
{
    /// <summary>
    /// One room shared by the tests, which only read it. Big lies above the 32-bit range, so its
    /// rows need 64-bit comparison, and the table expects no match when Open or Tags is compared
    /// with a literal.
    /// </summary>
    static readonly Dictionary<string, PropertyValue> s_room = new()
    {
        ["C0"] = "abc-123",
        ["Name"] = "O'Brien",
        ["Level"] = 3,
        ["Big"] = 5_000_000_000L,
        ["Ratio"] = 0.25,
        ["Half"] = 0.5f,
        ["Open"] = true,
        ["Tags"] = new[] { "x" },
    };

    /// <summary>
    /// Numbers compare across types, so Level = 3.0 matches the integer 3, but a number never
    /// equals a string. Property names are case-sensitive, while the keyword "and" also works in
    /// lower case. A missing property behaves like NULL in SQL: Missing != 1 and NOT Missing = 1
    /// both fail to match, yet Missing = 1 OR Level = 3 matches through its other side.
    /// </summary>
    public static TheoryData<string, bool> MATCHES => new()
    {
        { "C0 = 'abc-123'", true },
        { "C0 != 'abc-123'", false },
        { "C0 != 'first' AND C0 != 'second'", true },
        { "C0 != 'first' AND C0 != 'abc-123'", false },
        { "Name = 'O''Brien'", true },
        { "Level = 3", true },
        { "Level = 3.0", true },
        { "Level < 4 AND Level >= 3", true },
        { "Level > 3", false },
        { "Level <= -1", false },
        { "Big > 4999999999", true },
        { "Ratio < 0.3 AND Half = 0.5", true },
        { "3 = Level", true },
        { "'abc' < C0", true },
        { "C0 > 'b'", false },
        { "NOT Level = 2", true },
        { "NOT (Level = 3 OR Level = 4)", false },
        { "Level = 1 OR Level = 2 OR Level = 3", true },
        { "Level = 3 AND (C0 = 'nope' OR Ratio = 0.25)", true },
        { "level = 3", false },
        { "c0 = 'abc-123'", false },
        { "Missing = 1", false },
        { "Missing != 1", false },
        { "NOT Missing = 1", false },
        { "Missing = 1 OR Level = 3", true },
        { "C0 = 3", false },
        { "Level = '3'", false },
        { "Open = 1", false },
        { "Tags = 'x'", false },
        { "  Level\t=\n3  ", true },
        { "Level = 3 and C0 = 'abc-123'", true },
        { "((((Level = 3))))", true },
    };

    [Theory]
    [MemberData(nameof(MATCHES))]
    public void Expressions_match_as_written(string filter, bool expected) =>
        Assert.Equal(expected, LobbyFilter.Parse(filter).Matches(s_room));

    /// <summary>
    /// Each reason is a part of the expected message, so some rows leave out the position.
    /// Positions count from 1: in C0 = 'open the quote is character 6. A malformed number is quoted
    /// up to the character that broke it, so 12abc is reported as '12a'.
    /// </summary>
    public static TheoryData<string, string> MALFORMED => new()
    {
        { "", "the filter is empty at character 1" },
        { "   ", "the filter is empty" },
        { "C0 = 'open", "unterminated string literal at character 6" },
        { "C0 == 'x'", "expected a property name or a literal, found '=' at character 5" },
        { "C0 <> 'x'", "unknown operator '<>' (use !=) at character 4" },
        { "C0 ! 'x'", "'!' must be followed by '='" },
        { "C0 'x'", "expected a comparison operator (= != < <= > >=), found ''x'' at character 4" },
        { "C0 = ", "expected a property name or a literal, found the end of the filter" },
        { "(C0 = 'x'", "expected ')' to close the '(' at character 1, found the end of the filter" },
        { "C0 = 'x')", "unexpected ')' after a complete expression" },
        { "C0 = 'x' AND", "found the end of the filter" },
        { "AND C0 = 'x'", "found 'AND' at character 1" },
        { "C0 = 'x' OR OR C0 = 'y'", "found 'OR'" },
        { "C0 = 'x'; DROP TABLE rooms", "unexpected character ';' at character 9" },
        { "C0 = \"x\"", "unexpected character '\"'" },
        { "Level = 12abc", "malformed number '12a'" },
        { "Level = 1.2.3", "malformed number '1.2.'" },
        { "Level = 99999999999999999999", "integer '99999999999999999999' is out of range" },
        { "Level = -", "'-' does not start a number" },
        { "Level = 3 Level = 4", "unexpected 'Level' after a complete expression" },
        { "NOT", "found the end of the filter" },
    };

    [Theory]
    [MemberData(nameof(MALFORMED))]
    public void Malformed_expressions_are_refused_with_a_clear_reason(string filter, string reason)
    {
        var error = Assert.Throws<LobbyFilterException>(() => LobbyFilter.Parse(filter));
        Assert.Contains(reason, error.Message);
        // TryParse must agree with Parse: it returns false with a null filter and the very message
        // that Parse throws.
        Assert.False(LobbyFilter.TryParse(filter, out var none, out string message));
        Assert.Null(none);
        Assert.Equal(error.Message, message);
    }

    [Fact]
    public void Limits_on_length_and_depth_hold()
    {
        // Parentheses and NOT both count as nesting, and 40 levels of either go past the limit.
        Assert.Contains("nests deeper than", Assert.Throws<LobbyFilterException>(() =>
            LobbyFilter.Parse(new string('(', 40) + "Level = 3" + new string(')', 40))).Message);
        Assert.Contains("nests deeper than", Assert.Throws<LobbyFilterException>(() =>
            LobbyFilter.Parse(string.Concat(Enumerable.Repeat("NOT ", 40)) + "Level = 3")).Message);
        // The literal's content alone has the maximum length, so the six characters before it and
        // the closing quote put the text seven over.
        Assert.Contains("longer than", Assert.Throws<LobbyFilterException>(() =>
            LobbyFilter.Parse("C0 = '" + new string('x', ProtocolLimits.MAX_FILTER_LENGTH) + "'")).Message);
        // Long flat chains are fine: only nesting is bounded.
        var chain = string.Join(" AND ", Enumerable.Range(0, 15).Select(i => $"C0 != 'banned-{i}'"));
        Assert.True(LobbyFilter.Parse(chain).Matches(s_room));
    }

    /// <summary>
    /// Valid tokens mixed with lone quotes, stray signs and a NUL character, so that random joins
    /// give near-valid filters as well as broken ones.
    /// </summary>
    static readonly string[] s_pieces =
    [
        "C0", "Level", "Missing", "Name", "Ratio", "=", "!=", "<", "<=", ">", ">=", "AND", "OR", "NOT", "(", ")",
        "'abc-123'", "'it''s'", "'", "3", "-2", "0.25", "1e5", ".", "-", "!", ";", "\"", "\u0000", "é", "  ",
    ];

    [Fact]
    public void Random_and_mutated_expressions_never_crash_nor_hang()
    {
        var slowest = TimeSpan.Zero;
        // Parses the text and, if that succeeds, matches it too. A LobbyFilterException is a
        // proper refusal and is swallowed; any other exception escapes and fails the sample.
        // Refused texts are timed as well.
        void Check(string text)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                var filter = LobbyFilter.Parse(text);
                filter.Matches(s_room);
            }
            catch (LobbyFilterException)
            {
            }
            if (watch.Elapsed > slowest) slowest = watch.Elapsed;
        }

        var fromPieces = Gen.Int[1, 40].SelectMany(n => Gen.OneOf(s_pieces).Array[n]).Select(p => string.Join(" ", p));
        // A single thread is needed because Check updates the captured slowest time without a
        // lock.
        fromPieces.Sample(Check, iter: 5000, threads: 1);
        Gen.String.Sample(Check, iter: 5000, threads: 1);

        var seeds = MATCHES.Select(row => (string)row[0]).ToArray();
        var mutated = Gen.Select(Gen.OneOf(seeds), Gen.Int[0, 200], Gen.Char, Gen.Int[0, 3], (seed, at, c, how) =>
        {
            // The position can be up to 200, past the end of a seed, so it is clamped to the
            // length. At the very end there is nothing to remove, so case 1 appends the character
            // instead. Case 2 repeats the prefix: "Level = 3" cut at 5 gives "LevelLevel".
            int i = Math.Min(at, seed.Length);
            return how switch
            {
                0 => seed.Insert(i, c.ToString()),
                1 => i < seed.Length ? seed.Remove(i, 1) : seed + c,
                2 => seed[..i] + seed[..i],
                _ => seed.Replace('\'', c),
            };
        });
        mutated.Sample(Check, iter: 10000, threads: 1);

        // A hang guard, not a speed goal: one expression never takes anywhere near this.
        Assert.True(slowest < TimeSpan.FromSeconds(2), $"slowest expression took {slowest}");
    }
}
