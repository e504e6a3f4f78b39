/*
 * Builds a FilterNode tree from the lexer's tokens, with m_next marking the next unread one.
 * ParseOr calls ParseAnd, which calls ParseUnary, so AND binds tighter than OR, and a parenthesis
 * leads back to ParseOr. Methods look with Peek and consume with Take only once the kind is
 * accepted. Parse finally checks that nothing but End remains.
 */
namespace Spherefront.Online.Protocol;

/// <summary>
/// Recursive descent over the tokens:
/// <code>
/// or      := and (OR and)*
/// and     := unary (AND unary)*
/// unary   := NOT unary | '(' or ')' | operand op operand
/// operand := name | 'string' | integer | decimal
/// op      := = | != | &lt; | &lt;= | &gt; | &gt;=
/// </code>
/// Nesting is bounded, so no expression can exhaust the stack.
/// </summary>
sealed class FilterParser
{
    public const int MAX_DEPTH = 32;

    readonly List<FilterToken> m_tokens;
    int m_next;
    /// <summary>
    /// Number of ParseUnary calls now on the stack.
    /// </summary>
    int m_depth;

    FilterParser(List<FilterToken> tokens) => m_tokens = tokens;

    public static FilterNode Parse(string text)
    {
        var parser = new FilterParser(FilterLexer.Tokenize(text));
        if (parser.Peek.Kind == FilterTokenKind.End) throw new LobbyFilterException("the filter is empty", 0);
        var node = parser.ParseOr();
        if (parser.Peek.Kind != FilterTokenKind.End)
            throw new LobbyFilterException($"unexpected '{parser.Peek.Text}' after a complete expression", parser.Peek.Position);
        return node;
    }

    /// <summary>
    /// Needs no bounds check: the list closes with End, and no method takes that token.
    /// </summary>
    FilterToken Peek => m_tokens[m_next];

    FilterToken Take() => m_tokens[m_next++];

    FilterNode ParseOr()
    {
        var left = ParseAnd();
        while (Peek.Kind == FilterTokenKind.Or)
        {
            Take();
            // Groups to the left: a chain of three becomes Or(Or(first, second), third). Looping
            // here means a long chain does not add to m_depth.
            left = new FilterNode.Or(left, ParseAnd());
        }
        return left;
    }

    FilterNode ParseAnd()
    {
        var left = ParseUnary();
        while (Peek.Kind == FilterTokenKind.And)
        {
            Take();
            left = new FilterNode.And(left, ParseUnary());
        }
        return left;
    }

    FilterNode ParseUnary()
    {
        // Each NOT and each open parenthesis uses a level, and so does the comparison inside, so
        // 31 nested parentheses pass and 32 fail.
        if (++m_depth > MAX_DEPTH)
            throw new LobbyFilterException($"the filter nests deeper than {MAX_DEPTH} levels", Peek.Position);
        try
        {
            var token = Peek;
            if (token.Kind == FilterTokenKind.Not)
            {
                Take();
                // NOT covers just the next unary: NOT a = 1 AND b = 2 reads as (NOT a = 1) AND b =
                // 2.
                return new FilterNode.Not(ParseUnary());
            }
            if (token.Kind == FilterTokenKind.OpenParen)
            {
                Take();
                var inner = ParseOr();
                if (Peek.Kind != FilterTokenKind.CloseParen)
                    throw new LobbyFilterException($"expected ')' to close the '(' at character {token.Position + 1}, found {Describe(Peek)}", Peek.Position);
                Take();
                return inner;
            }
            return ParseComparison();
        }
        finally
        {
            m_depth--;
        }
    }

    /// <summary>
    /// Comparisons do not chain. In a &lt; b &lt; c the second '&lt;' is left unread, and Parse
    /// then refuses it as text after a complete expression.
    /// </summary>
    FilterNode ParseComparison()
    {
        var left = ParseOperand();
        var opToken = Peek;
        if (opToken.Kind is not (FilterTokenKind.Equal or FilterTokenKind.NotEqual or FilterTokenKind.Less
            or FilterTokenKind.LessOrEqual or FilterTokenKind.Greater or FilterTokenKind.GreaterOrEqual))
            throw new LobbyFilterException($"expected a comparison operator (= != < <= > >=), found {Describe(opToken)}", opToken.Position);
        Take();
        var right = ParseOperand();
        return new FilterNode.Compare(left, opToken.Kind, right);
    }

    FilterNode.Operand ParseOperand()
    {
        var token = Peek;
        switch (token.Kind)
        {
            case FilterTokenKind.Name:
                Take();
                return new FilterNode.Operand(token.Text, default);
            case FilterTokenKind.String:
            case FilterTokenKind.Integer:
            case FilterTokenKind.Decimal:
                Take();
                // A null name marks a literal; Operand.Resolve relies on it to choose between the
                // value and a lookup.
                return new FilterNode.Operand(null, token.Value);
            default:
                throw new LobbyFilterException($"expected a property name or a literal, found {Describe(token)}", token.Position);
        }
    }

    static string Describe(FilterToken token) => token.Kind == FilterTokenKind.End ? "the end of the filter" : $"'{token.Text}'";
}
