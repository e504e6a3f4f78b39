/*
 * Sorts log entries into warning and error counts by level and keeps a few different error texts
 * for the headless battle's report.
 */
using Spherefront.Engine;

namespace Game.Headless;

/// <summary>Counts a headless run's warnings and errors and keeps the first few distinct error lines.</summary>
sealed class LogTally : ILogSink
{
    const int KEPT_ERRORS = 5;

    readonly List<string> m_errors = new();

    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public IReadOnlyList<string> FirstErrors => m_errors;

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning)
        {
            Warnings++;
        }
        else if (entry.Level >= LogLevel.Error)
        {
            Errors++;
            string line = entry.PlainMessage;
            // A repeated text takes no slot but still counts: the same error ten times gives
            // Errors 10 and one kept line.
            if (m_errors.Count < KEPT_ERRORS && !m_errors.Contains(line))
            {
                m_errors.Add(line);
            }
        }
    }
}
