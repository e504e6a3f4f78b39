namespace Game.Common;

public static class IEnumerableExtensions
{
    /// <summary>A lazily produced random permutation of a copy of <paramref name="source"/>; the source is left as it is.</summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        return ShuffleCopy(source);
    }

    static IEnumerable<T> ShuffleCopy<T>(IEnumerable<T> source)
    {
        var copy = new List<T>(source);
        foreach (var item in IListExtensions.ShuffleInPlace(copy))
        {
            yield return item;
        }
    }

    /// <summary>The element with the greatest key; the earliest wins ties; an empty source gives the default value.</summary>
    public static T? MaxBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> evaluate) => Best(source, evaluate, 1);

    /// <summary>The element with the smallest key; the earliest wins ties; an empty source gives the default value.</summary>
    public static T? MinBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> evaluate) => Best(source, evaluate, -1);

    static T? Best<T, TKey>(IEnumerable<T> source, Func<T, TKey> evaluate, int sign)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        ArgumentNullException.ThrowIfNull(evaluate, nameof(evaluate));
        var comparer = Comparer<TKey>.Default;
        T? best = default;
        TKey? bestKey = default;
        bool any = false;
        foreach (var item in source)
        {
            var key = evaluate(item);
            // Strictly better only, so ties keep the earlier element.
            if (!any || comparer.Compare(key, bestKey) * sign > 0)
            {
                best = item;
                bestKey = key;
                any = true;
            }
        }
        return best;
    }
}
