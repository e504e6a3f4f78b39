/*
 * Turns filter text into the token list that FilterParser reads. Tokenize skips white space and
 * picks a reader by the next character; ReadString, ReadNumber and ReadWord take the index by
 * reference and leave it just past what they consumed. The list closes with one End token, which
 * lets the parser look ahead without a bounds check. Input that fits no token throws
 * LobbyFilterException with its offset.
 */
using System.Globalization;
using System.Text;

namespace Spherefront.Online.Protocol;

/// <summary>Splits a filter expression into tokens; never evaluates or builds text to be run anywhere.</summary>
static class FilterLexer
{
    public const int MAX_TOKENS = 512;

    public static List<FilterToken> Tokenize(string text)
    {
        var tokens = new List<FilterToken>();
        int i = 0;
        while (true)
        {
            while (i < text.Length && IsSpace(text[i])) i++;
            // Checked before End is added as well, so a filter holds at most 511 tokens of its own
            // plus End; a 512th makes the next pass throw even when the text is finished.
            if (tokens.Count >= MAX_TOKENS)
                throw new LobbyFilterException($"the filter has more than {MAX_TOKENS} tokens", i);
            if (i >= text.Length)
            {
                // Placed at text.Length, so an error about a missing part points just past the
                // last character.
                tokens.Add(new FilterToken(FilterTokenKind.End, i, "", default));
                return tokens;
            }
            int start = i;
            char c = text[i];
            if (c == '(') { tokens.Add(Simple(FilterTokenKind.OpenParen, start, "(")); i++; }
            else if (c == ')') { tokens.Add(Simple(FilterTokenKind.CloseParen, start, ")")); i++; }
            else if (c == '=') { tokens.Add(Simple(FilterTokenKind.Equal, start, "=")); i++; }
            else if (c == '!')
            {
                if (i + 1 < text.Length && text[i + 1] == '=') { tokens.Add(Simple(FilterTokenKind.NotEqual, start, "!=")); i += 2; }
                else throw new LobbyFilterException("'!' must be followed by '=' (use NOT to negate)", start);
            }
            else if (c == '<')
            {
                // The two-character forms are tried before the single '<'; otherwise '<=' would
                // come out as Less followed by Equal.
                if (i + 1 < text.Length && text[i + 1] == '=') { tokens.Add(Simple(FilterTokenKind.LessOrEqual, start, "<=")); i += 2; }
                else if (i + 1 < text.Length && text[i + 1] == '>') throw new LobbyFilterException("unknown operator '<>' (use !=)", start);
                else { tokens.Add(Simple(FilterTokenKind.Less, start, "<")); i++; }
            }
            else if (c == '>')
            {
                if (i + 1 < text.Length && text[i + 1] == '=') { tokens.Add(Simple(FilterTokenKind.GreaterOrEqual, start, ">=")); i += 2; }
                else { tokens.Add(Simple(FilterTokenKind.Greater, start, ">")); i++; }
            }
            else if (c == '\'') tokens.Add(ReadString(text, ref i));
            else if (char.IsAsciiDigit(c) || c == '-' || c == '.') tokens.Add(ReadNumber(text, ref i));
            else if (char.IsAsciiLetter(c) || c == '_') tokens.Add(ReadWord(text, ref i));
            else throw new LobbyFilterException($"unexpected character '{Printable(c)}'", start);
        }
    }

    static bool IsSpace(char c) => c is ' ' or '\t' or '\r' or '\n';

    /// <summary>
    /// Shows a control character or half of a surrogate pair as its hexadecimal code, since neither
    /// would print readably in the message.
    /// </summary>
    static string Printable(char c) => char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString();

    static FilterToken Simple(FilterTokenKind kind, int position, string text) => new(kind, position, text, default);

    /// <summary>
    /// Copies characters until a quote that is not doubled. The source 'it''s' is 7 characters long
    /// and gives the 4-character value it's; Text keeps the source form, quotes included, for error
    /// messages.
    /// </summary>
    static FilterToken ReadString(string text, ref int i)
    {
        int start = i;
        var sb = new StringBuilder();
        i++;
        while (true)
        {
            if (i >= text.Length) throw new LobbyFilterException("unterminated string literal", start);
            char c = text[i];
            if (c == '\'')
            {
                // A doubled quote stands for one quote inside the literal.
                if (i + 1 < text.Length && text[i + 1] == '\'') { sb.Append('\''); i += 2; continue; }
                i++;
                break;
            }
            sb.Append(c);
            i++;
        }
        string value = sb.ToString();
        return new FilterToken(FilterTokenKind.String, start, text[start..i], PropertyValue.From(value));
    }

    /// <summary>
    /// Reads an optional minus, then digits with at most one point. Both .5 and 5. pass, while a
    /// lone '-' or '.' has no digits and fails. A point makes the token Decimal, so 5 becomes a
    /// long and 5.0 a double.
    /// </summary>
    static FilterToken ReadNumber(string text, ref int i)
    {
        int start = i;
        if (text[i] == '-') i++;
        int digitsBefore = 0, digitsAfter = 0;
        while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digitsBefore++; }
        bool isDecimal = false;
        if (i < text.Length && text[i] == '.')
        {
            isDecimal = true;
            i++;
            while (i < text.Length && char.IsAsciiDigit(text[i])) { i++; digitsAfter++; }
        }
        if (digitsBefore + digitsAfter == 0)
            throw new LobbyFilterException($"'{text[start]}' does not start a number", start);
        // A letter, underscore or second point touching the number is refused, so 12abc is one
        // error quoting '12a' and not the number 12 followed by a name. This also rules out
        // exponents such as 1e5.
        if (i < text.Length && (char.IsAsciiLetter(text[i]) || text[i] == '_' || text[i] == '.'))
            throw new LobbyFilterException($"malformed number '{text[start..(i + 1)]}'", start);
        string literal = text[start..i];
        if (!isDecimal)
        {
            // The sign is parsed together with the digits, so long.MinValue is accepted although
            // its digits alone would overflow.
            if (!long.TryParse(literal, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
                throw new LobbyFilterException($"integer '{literal}' is out of range", start);
            return new FilterToken(FilterTokenKind.Integer, start, literal, PropertyValue.From(whole));
        }
        // A literal too large for a double can parse as infinity without failing, hence the
        // separate IsFinite test.
        if (!double.TryParse(literal, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out double number) || !double.IsFinite(number))
            throw new LobbyFilterException($"decimal '{literal}' is out of range", start);
        return new FilterToken(FilterTokenKind.Decimal, start, literal, PropertyValue.From(number));
    }

    /// <summary>
    /// Keywords match in any letter case, so a property named like one of them cannot be used as a
    /// name in a filter. Other words keep their spelling, because property lookup is exact.
    /// </summary>
    static FilterToken ReadWord(string text, ref int i)
    {
        int start = i;
        while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_')) i++;
        string word = text[start..i];
        var kind = word.ToUpperInvariant() switch
        {
            "AND" => FilterTokenKind.And,
            "OR" => FilterTokenKind.Or,
            "NOT" => FilterTokenKind.Not,
            _ => FilterTokenKind.Name,
        };
        return new FilterToken(kind, start, word, default);
    }
}
