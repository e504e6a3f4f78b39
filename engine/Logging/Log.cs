namespace Spherefront.Engine;

/// <summary>
/// The current runtime's logger for game code. On a thread without a runtime (a pool thread) it writes
/// to the process's first live runtime's logger, or to the console when there is none.
/// </summary>
public static class Log
{
    static Logger L => EngineRuntime.Current?.Logger ?? Logger.Shared;

    public static void Debug(string message, string? tag = null) => L.Debug(message, tag);
    public static void Info(string message, string? tag = null) => L.Info(message, tag);
    public static void Warning(string message, string? tag = null) => L.Warning(message, tag);
    public static void Error(string message, string? tag = null) => L.Error(message, tag);
    public static void Exception(Exception exception, string? context = null, string? tag = null) => L.Exception(exception, context, tag);

    /// <summary>What the current runtime captured (when it was made with log capture on), else empty.</summary>
    public static IReadOnlyList<LogEntry> Captured =>
        EngineRuntime.Current?.Logger.FindSink<CaptureLogSink>()?.Entries ?? Array.Empty<LogEntry>();
}
