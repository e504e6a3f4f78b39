namespace Spherefront.Engine;

/// <summary>
/// Hands messages to its sinks. Safe to call from any thread. Each runtime has one;
/// <see cref="Fallback"/> (console only) serves code that runs without a runtime.
/// </summary>
public sealed class Logger
{
    readonly List<ILogSink> m_sinks = new();
    readonly object m_lock = new();

    public static Logger Fallback { get; } = CreateConsole();

    /// <summary>
    /// The logger of the process's first live runtime, for code on other threads (which have no current
    /// runtime). Falls back to <see cref="Fallback"/> when no runtime lives.
    /// </summary>
    public static Logger Shared => s_shared ?? Fallback;

    static Logger? s_shared;

    internal static void ClaimShared(Logger logger) => Interlocked.CompareExchange(ref s_shared, logger, null);
    internal static void ReleaseShared(Logger logger) => Interlocked.CompareExchange(ref s_shared, null, logger);

    static Logger CreateConsole()
    {
        var l = new Logger();
        l.AddSink(new ConsoleLogSink());
        return l;
    }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink)
    {
        lock (m_lock) m_sinks.Add(sink);
    }

    public bool RemoveSink(ILogSink sink)
    {
        lock (m_lock) return m_sinks.Remove(sink);
    }

    public T? FindSink<T>() where T : class, ILogSink
    {
        lock (m_lock)
            foreach (var s in m_sinks)
                if (s is T t) return t;
        return null;
    }

    public void Write(LogLevel level, string message, string? tag = null, Exception? exception = null)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message ?? "", tag, DateTime.Now, exception);
        lock (m_lock)
        {
            foreach (var s in m_sinks)
            {
                try { s.Write(entry); }
                catch (Exception ex)
                {
                    // A broken sink (a full disk) must not take the game down; say so on the console.
                    try { Console.Error.WriteLine($"log sink {s.GetType().Name} failed: {ex.Message}"); } catch { }
                }
            }
        }
    }

    public void Debug(string message, string? tag = null) => Write(LogLevel.Debug, message, tag);
    public void Info(string message, string? tag = null) => Write(LogLevel.Info, message, tag);
    public void Warning(string message, string? tag = null) => Write(LogLevel.Warning, message, tag);
    public void Error(string message, string? tag = null) => Write(LogLevel.Error, message, tag);

    /// <summary>Logs an exception with where it happened; the stack goes with it.</summary>
    public void Exception(Exception exception, string? context = null, string? tag = null)
    {
        var text = context == null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, text, tag, exception);
    }
}
