namespace Spherefront.App;

/// <summary>The known option names a mistyped one most likely meant, computed from the names themselves.</summary>
public static class OptionSuggestions
{
    /// <summary>At most this many names are offered.</summary>
    public const int MOST = 3;

    /// <summary>
    /// The names within a few edits of <paramref name="token"/> (insertions, deletions, substitutions and
    /// swaps of neighbours; about one edit per three characters, at least one), nearest first, ties in the
    /// names' own order. Case is ignored, so "--Seed" finds "--seed".
    /// </summary>
    public static List<string> For(string token, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(token);
        ArgumentNullException.ThrowIfNull(names);
        string typed = token.TrimStart('-').ToLowerInvariant();
        if (typed.Length == 0) return [];
        return names
            .Distinct()
            .Select((name, order) => (name, order, distance: Distance(typed, name.TrimStart('-').ToLowerInvariant())))
            .Where(c => c.distance <= Math.Max(1, Math.Max(typed.Length, c.name.TrimStart('-').Length) / 3))
            .OrderBy(c => c.distance).ThenBy(c => c.order)
            .Take(MOST)
            .Select(c => c.name)
            .ToList();
    }

    /// <summary>Edit distance with swaps of neighbouring characters (optimal string alignment).</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
