namespace Game.Simulation;

/// <summary>
/// The agreed commands of a battle in the order they run: by tick, and within a tick in the order they were
/// added. Append-only, so a replay, a re-simulation and the live battle read the same list.
/// </summary>
public sealed class BattleTimeline
{
    readonly List<TimedCommand> m_commands = new();
    int m_readAt;

    public IReadOnlyList<TimedCommand> Commands => m_commands;

    /// <summary>Adds a command at <paramref name="tick"/>, which may not lie before the last one added.</summary>
    public void Add(int tick, BattleCommand command)
    {
        if (tick < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(tick), tick, "ticks start at 0");
        }
        if (m_commands.Count > 0 && tick < m_commands[^1].Tick)
        {
            throw new ArgumentException($"tick {tick} comes before the last command's tick {m_commands[^1].Tick}", nameof(tick));
        }
        m_commands.Add(new TimedCommand(tick, command));
    }

    /// <summary>
    /// Grows this timeline to <paramref name="agreed"/>, of which it must be the beginning; an
    /// <see cref="ArgumentException"/> (and no change) otherwise.
    /// </summary>
    public void ExtendTo(IReadOnlyList<TimedCommand> agreed)
    {
        if (agreed.Count < m_commands.Count)
        {
            throw new ArgumentException($"{agreed.Count} commands cannot extend {m_commands.Count}", nameof(agreed));
        }
        for (int i = 1; i < agreed.Count; i++)
        {
            if (agreed[i].Tick < agreed[i - 1].Tick)
            {
                throw new ArgumentException($"command {i + 1} runs before the one ahead of it", nameof(agreed));
            }
        }
        for (int i = 0; i < m_commands.Count; i++)
        {
            if (agreed[i] != m_commands[i])
            {
                throw new ArgumentException($"command {i + 1} differs: {m_commands[i]} here, {agreed[i]} there", nameof(agreed));
            }
        }
        for (int i = m_commands.Count; i < agreed.Count; i++)
        {
            Add(agreed[i].Tick, agreed[i].Command);
        }
    }

    /// <summary>
    /// The commands of <paramref name="tick"/>, read in ascending ticks (each tick once, as the battle runs);
    /// asking for an earlier tick starts reading again from the beginning.
    /// </summary>
    public ReadOnlySpan<TimedCommand> Take(int tick)
    {
        if (m_readAt > 0 && m_readAt <= m_commands.Count && m_commands[m_readAt - 1].Tick >= tick)
        {
            m_readAt = 0;
        }
        while (m_readAt < m_commands.Count && m_commands[m_readAt].Tick < tick)
        {
            m_readAt++;
        }
        int start = m_readAt;
        while (m_readAt < m_commands.Count && m_commands[m_readAt].Tick == tick)
        {
            m_readAt++;
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_commands)[start..m_readAt];
    }
}
