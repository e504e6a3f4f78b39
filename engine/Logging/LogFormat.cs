using System.Globalization;

namespace Spherefront.Engine;

internal static class LogFormat
{
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "EXCEPTION",
    };

    /// <summary>"12:00:00.000 INFO [tag] message", with the exception's details on the following lines.</summary>
    public static string Line(in LogEntry e, string message)
    {
        var time = e.Timestamp.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var tag = string.IsNullOrEmpty(e.Tag) ? "" : $"[{e.Tag}] ";
        var line = $"{time} {LevelName(e.Level)} {tag}{message}";
        return e.Exception == null ? line : line + Environment.NewLine + e.Exception;
    }
}
