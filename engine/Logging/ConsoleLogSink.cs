namespace Spherefront.Engine;

/// <summary>
/// Writes to the console: debug and info to standard output, the rest to standard error.
/// Rich-text colours become 24-bit terminal colours when the stream is a terminal, and are stripped otherwise.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly bool m_outColour;
    readonly bool m_errColour;

    /// <param name="useColour">Forces colours on or off; null decides by whether each stream is redirected.</param>
    public ConsoleLogSink(bool? useColour = null)
    {
        m_outColour = useColour ?? !Console.IsOutputRedirected;
        m_errColour = useColour ?? !Console.IsErrorRedirected;
    }

    public void Write(in LogEntry entry)
    {
        bool toErr = entry.Level >= LogLevel.Warning;
        bool colour = toErr ? m_errColour : m_outColour;
        var message = colour ? RichTextMarkup.ToAnsi(entry.Message) : RichTextMarkup.Strip(entry.Message);
        var line = LogFormat.Line(entry, message);
        if (colour && entry.Level >= LogLevel.Warning)
            line = (entry.Level == LogLevel.Warning ? "\u001b[33m" : "\u001b[31m") + line + "\u001b[0m";
        (toErr ? Console.Error : Console.Out).WriteLine(line);
    }
}
