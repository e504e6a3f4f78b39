namespace Spherefront.Engine;

/// <summary>One message as handed to the sinks; <see cref="Message"/> may carry rich-text tags.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Tag, DateTime Timestamp, Exception? Exception = null)
{
    /// <summary>The message with rich-text tags removed.</summary>
    public string PlainMessage => RichTextMarkup.Strip(Message);
}
