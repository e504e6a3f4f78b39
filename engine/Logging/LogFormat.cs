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

    /// <summary>"12:00:00.000 INFO [tag] message", with the exception's details on the following, indented lines.</summary>
    public static string Line(in LogEntry e, string message) => Compose(e, message, "HH:mm:ss.fff");

    /// <summary>As <see cref="Line"/> with the date first: a log file outlives the day it was started.</summary>
    public static string FileLine(in LogEntry e, string message) => Compose(e, message, "yyyy-MM-dd HH:mm:ss.fff");

    static string Compose(in LogEntry e, string message, string timeFormat)
    {
        var time = e.Timestamp.ToString(timeFormat, CultureInfo.InvariantCulture);
        var tag = string.IsNullOrEmpty(e.Tag) ? "" : $"[{LogText.Escape(e.Tag)}] ";
        var line = $"{time} {LevelName(e.Level)} {tag}{message}";
        return e.Exception == null ? line : line + Environment.NewLine + Indent(e.Exception.ToString());
    }

    /// <summary>Every line of an exception's text starts with spaces, so no line of it can pass for an entry of its own.</summary>
    static string Indent(string text)
    {
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        return string.Join(Environment.NewLine, lines.Select(l => "  " + LogText.Escape(l)));
    }
}
