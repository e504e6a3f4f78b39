namespace Spherefront.Engine.Physics;

/// <summary>Unordered pair of shape ids, stored smaller id first so it sorts and hashes the same either way.</summary>
internal readonly record struct ShapePair : IComparable<ShapePair>
{
    public readonly long Low;
    public readonly long High;

    public ShapePair(long a, long b)
    {
        if (a <= b) { Low = a; High = b; }
        else { Low = b; High = a; }
    }

    public bool Contains(long id) => Low == id || High == id;

    public int CompareTo(ShapePair other)
    {
        int c = Low.CompareTo(other.Low);
        return c != 0 ? c : High.CompareTo(other.High);
    }
}
