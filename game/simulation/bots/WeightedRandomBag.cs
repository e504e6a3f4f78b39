namespace Game.Simulation;

/// <summary>Weighted random choice over values added with their weights.</summary>
public sealed class WeightedRandomBag<T>
{
    const double MIN_WEIGHT = 0.0001;

    struct Entry
    {
        public double accumulatedWeight;
        public T value;
    }

    double m_accumulatedWeight;
    readonly List<Entry> m_entries = new();

    public int Count => m_entries.Count;

    /// <summary>Adds a value; weights below 0.0001 are ignored.</summary>
    public void Add(T value, double weight)
    {
        if (weight < MIN_WEIGHT)
        {
            return;
        }
        m_accumulatedWeight += weight;
        m_entries.Add(new Entry { accumulatedWeight = m_accumulatedWeight, value = value });
    }

    /// <summary>A value drawn by weight; the default value for an empty bag.</summary>
    public T? GetRandom() => GetAt(GameRandom.ValueDouble);

    /// <summary>The value at the fraction u of the accumulated weight (u in [0, 1]).</summary>
    public T? GetAt(double u)
    {
        double threshold = m_accumulatedWeight * u;
        foreach (var entry in m_entries)
        {
            if (entry.accumulatedWeight >= threshold)
            {
                return entry.value;
            }
        }
        return default;
    }
}
