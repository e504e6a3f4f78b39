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

    /// <summary>
    /// Logs an exception with where it happened. The first <see cref="EXCEPTION_STACKS_SHOWN"/> of one kind
    /// (same place, type and throwing method) carry their stack; after that they are counted, with a line
    /// at 10, 100, 1000… so one failure thrown every step cannot flood the log.
    /// </summary>
    public void Exception(Exception exception, string? context = null, string? tag = null)
    {
        var text = context == null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        int count = CountException($"{context}\u0001{exception.GetType().FullName}\u0001{exception.TargetSite}");
        if (count <= EXCEPTION_STACKS_SHOWN) Write(LogLevel.Exception, text, tag, exception);
        else if (count == EXCEPTION_STACKS_SHOWN + 1 || IsPowerOfTen(count))
            Write(LogLevel.Exception, $"{text} (the same exception {count} times now; only the first {EXCEPTION_STACKS_SHOWN} are logged in full)", tag);
    }

    public const int EXCEPTION_STACKS_SHOWN = 3;
    // Kinds remembered; past this a new kind is logged in full every time rather than grow the table.
    const int MAX_EXCEPTION_KINDS = 512;
    readonly Dictionary<string, int> m_exceptionCounts = new(StringComparer.Ordinal);

    /// <summary>How often an exception of this place, type and method has been seen, this one included.</summary>
    int CountException(string key)
    {
        lock (m_lock)
        {
            if (!m_exceptionCounts.TryGetValue(key, out int count) && m_exceptionCounts.Count >= MAX_EXCEPTION_KINDS) return 1;
            m_exceptionCounts[key] = ++count;
            return count;
        }
    }

    static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
