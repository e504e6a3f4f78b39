namespace Spherefront.Online.Server;

/// <summary>Bytes shared by every room: reserved before a change is kept, given back when state goes.</summary>
sealed class ByteBudget
{
    long m_used;

    public long Limit { get; }
    public long Used => Interlocked.Read(ref m_used);

    public ByteBudget(long limit) => Limit = limit;

    /// <summary>Taken whether it fits or not, for state that is kept anyway.</summary>
    public void Add(long delta) => Interlocked.Add(ref m_used, delta);

    /// <summary>Growth is taken only while it fits; shrinking always is.</summary>
    public bool TryChange(long delta)
    {
        if (delta <= 0)
        {
            Interlocked.Add(ref m_used, delta);
            return true;
        }
        while (true)
        {
            long used = Interlocked.Read(ref m_used);
            if (used + delta > Limit) return false;
            if (Interlocked.CompareExchange(ref m_used, used + delta, used) == used) return true;
        }
    }
}
