namespace Game.Common;

public static class IListExtensions
{
    /// <summary>Shuffles <paramref name="source"/> itself, in place, as the sequence is consumed.</summary>
    public static IEnumerable<T> ShuffleModifying<T>(this IList<T> source)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        return ShuffleInPlace(source);
    }

    internal static IEnumerable<T> ShuffleInPlace<T>(IList<T> list)
    {
        // Fisher–Yates from the back, yielding each pick as it is fixed.
        int n = list.Count;
        for (int i = n - 1; i >= 1; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            yield return list[j];
            (list[j], list[i]) = (list[i], list[j]);
        }
        if (n > 0)
        {
            yield return list[0];
        }
    }

    /// <summary>A random element; the default value for an empty list, without drawing.</summary>
    public static T? TakeRandom<T>(this IList<T> source)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        return source.Count == 0 ? default : source[GameRandom.Range(0, source.Count)];
    }

    /// <summary>A random index in [0, count); 0 for an empty list.</summary>
    public static int GetRandomIndex<T>(this IList<T> source)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        return GameRandom.Range(0, source.Count);
    }
}
