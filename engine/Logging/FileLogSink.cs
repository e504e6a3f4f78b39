namespace Spherefront.Engine;

/// <summary>Appends plain lines (rich-text tags stripped) to a log file, flushed per line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter m_writer;

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        m_writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry) => m_writer.WriteLine(LogFormat.Line(entry, RichTextMarkup.Strip(entry.Message)));

    public void Dispose() => m_writer.Dispose();
}
