namespace Game;

/// <summary>
/// Compares the state hashes every client publishes at the same ticks. The first disagreement is kept:
/// the battle cannot go on once it has forked, and the tick and both hashes say where.
/// </summary>
public sealed class StateCheck
{
    public const int INTERVAL_TICKS = SBattleCommands.STATE_CHECK_TICKS;
    /// <summary>Hashes older than this many checks are forgotten: every peer has reported them long ago.</summary>
    const int KEEP_CHECKS = 120;

    readonly SortedDictionary<int, BattleStateHash> m_own = new();
    readonly List<(int Actor, int Tick, BattleStateHash Hash)> m_waiting = new();

    public StateMismatch? Mismatch { get; private set; }

    /// <summary>This client's hash after running up to <paramref name="tick"/>.</summary>
    public void Own(int tick, BattleStateHash hash)
    {
        m_own[tick] = hash;
        for (int i = m_waiting.Count - 1; i >= 0; i--)
        {
            if (m_waiting[i].Tick == tick)
            {
                Compare(m_waiting[i].Actor, tick, hash, m_waiting[i].Hash);
                m_waiting.RemoveAt(i);
            }
        }
        while (m_own.Count > KEEP_CHECKS)
        {
            m_own.Remove(m_own.Keys.First());
        }
    }

    /// <summary>A peer's hash for <paramref name="tick"/>; compared now or once this client gets there.</summary>
    public void Peer(int actor, int tick, BattleStateHash hash)
    {
        if (m_own.TryGetValue(tick, out var own))
        {
            Compare(actor, tick, own, hash);
        }
        else if (m_own.Count == 0 || tick > m_own.Keys.Last())
        {
            m_waiting.Add((actor, tick, hash));
        }
    }

    void Compare(int actor, int tick, BattleStateHash own, BattleStateHash theirs)
    {
        if (own != theirs && Mismatch == null)
        {
            Mismatch = new StateMismatch(tick, actor, own, theirs);
        }
    }
}
