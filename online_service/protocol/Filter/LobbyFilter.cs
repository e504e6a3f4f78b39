namespace Spherefront.Online.Protocol;

/// <summary>
/// A parsed lobby filter: comparisons on lobby-listed room properties joined by AND, OR, NOT and parentheses,
/// with string literals in single quotes (a doubled quote inside), integer and decimal literals, and property
/// names matched exactly. Parsed once, evaluated per room; nothing of it is ever handed to another engine.
/// </summary>
public sealed class LobbyFilter
{
    readonly FilterNode m_root;

    public string Text { get; }

    LobbyFilter(string text, FilterNode root)
    {
        Text = text;
        m_root = root;
    }

    /// <exception cref="LobbyFilterException">The expression is malformed or past the limits.</exception>
    public static LobbyFilter Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > ProtocolLimits.MAX_FILTER_LENGTH)
            throw new LobbyFilterException($"the filter is longer than {ProtocolLimits.MAX_FILTER_LENGTH} characters", ProtocolLimits.MAX_FILTER_LENGTH);
        return new LobbyFilter(text, FilterParser.Parse(text));
    }

    public static bool TryParse(string text, out LobbyFilter? filter, out string error)
    {
        try
        {
            filter = Parse(text);
            error = "";
            return true;
        }
        catch (LobbyFilterException e)
        {
            filter = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>True only when the expression is true; a missing property makes its comparison unknown.</summary>
    public bool Matches(Func<string, PropertyValue?> lookup) => m_root.Evaluate(lookup) == true;

    public bool Matches(IReadOnlyDictionary<string, PropertyValue> properties) =>
        Matches(name => properties.TryGetValue(name, out var v) ? (PropertyValue?)v : null);

    public override string ToString() => Text;
}
