namespace Spherefront.Engine;

/// <summary>
/// Writes to the console: debug and info to standard output, the rest to standard error.
/// Rich-text colours become 24-bit terminal colours when the stream is a terminal, and are stripped otherwise.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly bool m_outColour;
    readonly bool m_errColour;
    readonly TextWriter? m_out;
    readonly TextWriter? m_err;

    /// <param name="useColour">Forces colours on or off; null decides by whether each stream is redirected.</param>
    public ConsoleLogSink(bool? useColour = null)
    {
        m_outColour = useColour ?? !Console.IsOutputRedirected;
        m_errColour = useColour ?? !Console.IsErrorRedirected;
    }

    /// <summary>Writes to the given streams instead of the console.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error, bool useColour)
    {
        m_out = output;
        m_err = error;
        m_outColour = m_errColour = useColour;
    }

    /// <summary>Entries below this level are left to the other sinks (the log file).</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        bool toErr = entry.Level >= LogLevel.Warning;
        bool colour = toErr ? m_errColour : m_outColour;
        // Escaped before the colours go in: an escape code from outside text stays visible text, and a line
        // break in a message starts an indented line, never one that looks like an entry.
        var text = LogText.ForLine(entry.Message);
        var message = colour ? RichTextMarkup.ToAnsi(text) : RichTextMarkup.Strip(text);
        var line = LogFormat.Line(entry, message);
        if (colour && entry.Level >= LogLevel.Warning)
        {
            // Colour only the level word, so the message's own colours stay as written.
            var name = LogFormat.LevelName(entry.Level);
            int at = line.IndexOf(name, StringComparison.Ordinal);
            var code = entry.Level == LogLevel.Warning ? "\u001b[33m" : "\u001b[31m";
            line = line[..at] + code + name + "\u001b[39m" + line[(at + name.Length)..];
        }
        (toErr ? m_err ?? Console.Error : m_out ?? Console.Out).WriteLine(line);
    }
}
