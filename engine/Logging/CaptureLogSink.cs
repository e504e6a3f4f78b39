namespace Spherefront.Engine;

/// <summary>Keeps entries in memory, for tests and on-screen consoles.</summary>
public sealed class CaptureLogSink : ILogSink
{
    readonly List<LogEntry> m_entries = new();

    public void Write(in LogEntry entry)
    {
        lock (m_entries) m_entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (m_entries) return m_entries.ToArray(); }
    }

    public void Clear()
    {
        lock (m_entries) m_entries.Clear();
    }

    /// <summary>True when some entry of the level has the text in its message (tags stripped).</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (m_entries)
            return m_entries.Exists(e => e.Level == level && e.PlainMessage.Contains(text, StringComparison.Ordinal));
    }
}
