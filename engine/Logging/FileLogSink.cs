using System.Text;

namespace Spherefront.Engine;

/// <summary>
/// Appends plain lines (rich-text tags stripped, the date in each line) to a log file, flushed per line
/// so a crash loses nothing. The file is capped: past <see cref="MaxBytes"/> it becomes name.1 (older
/// ones shift up to name.<see cref="KEEP_OLD"/>) and a fresh one starts. A second process sharing the
/// folder finds the file locked and writes name.PID.log instead, so two runs never interleave. A
/// write that fails (a full disk) is reported once on the console and the file is left; nothing here
/// throws into the game, at shutdown least of all.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DEFAULT_MAX_BYTES = 4L * 1024 * 1024;
    public const int KEEP_OLD = 3;
    static readonly TimeSpan s_oldProcessLogAge = TimeSpan.FromDays(7);

    readonly bool m_rotates;
    Stream? m_stream;
    long m_written;
    bool m_broken;

    public FileLogSink(string path, long maxBytes = DEFAULT_MAX_BYTES)
    {
        MaxBytes = maxBytes;
        m_rotates = true;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Path = path;
        if (!TryOpenLocked(path, out m_stream))
        {
            // Another live process owns the shared log: this one keeps its own.
            RemoveOldProcessLogs(path);
            Path = ProcessLogPath(path);
            if (!TryOpenLocked(Path, out m_stream)) throw new IOException($"The log files \"{path}\" and \"{Path}\" are both in use.");
        }
        WriteRaw($"---- {DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz} process {Environment.ProcessId} starts logging ----");
    }

    /// <summary>Writes to a stream the caller made (tests inject failing ones); never rotated.</summary>
    public FileLogSink(Stream stream, string path)
    {
        m_stream = stream;
        Path = path;
        MaxBytes = long.MaxValue;
    }

    public string Path { get; private set; }
    public long MaxBytes { get; }
    /// <summary>True once a write failed and the sink gave the file up.</summary>
    public bool IsBroken => m_broken;

    public void Write(in LogEntry entry) => WriteRaw(LogFormat.FileLine(entry, RichTextMarkup.Strip(LogText.ForLine(entry.Message))));

    void WriteRaw(string line)
    {
        if (m_broken || m_stream == null) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (m_rotates && m_written > 0 && m_written + bytes.Length > MaxBytes) Rotate();
            m_stream.Write(bytes);
            m_stream.Flush();
            m_written += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUp(ex);
        }
    }

    void Rotate()
    {
        m_stream!.Dispose();
        m_stream = null;
        ShiftOld(Path);
        File.Move(Path, $"{Path}.1", overwrite: true);
        if (!TryOpenLocked(Path, out m_stream)) throw new IOException($"The log file \"{Path}\" was taken by another process.");
    }

    /// <summary>Opens for appending and takes the advisory lock on the whole file; false when another process holds it.</summary>
    bool TryOpenLocked(string path, out Stream? stream)
    {
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            if (!OperatingSystem.IsMacOS()) fs.Lock(0, long.MaxValue);
        }
        catch (IOException)
        {
            fs.Dispose();
            stream = null;
            return false;
        }
        catch (PlatformNotSupportedException)
        {
            // No region locks here: share the file as before.
        }
        m_written = fs.Length;
        if (m_rotates && m_written >= MaxBytes)
        {
            // Left full by an earlier run: start this run on a fresh file.
            fs.Dispose();
            m_stream = null;
            m_written = 0;
            File.Move(path, path + ".rotating", overwrite: true);
            ShiftOld(path);
            File.Move(path + ".rotating", $"{path}.1", overwrite: true);
            return TryOpenLocked(path, out stream);
        }
        stream = fs;
        return true;
    }

    static void ShiftOld(string path)
    {
        for (int i = KEEP_OLD - 1; i >= 1; i--)
        {
            var older = $"{path}.{i}";
            if (File.Exists(older)) File.Move(older, $"{path}.{i + 1}", overwrite: true);
        }
    }

    static string ProcessLogPath(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(path) ?? "";
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var ext = System.IO.Path.GetExtension(path);
        return System.IO.Path.Combine(dir, $"{name}.{Environment.ProcessId}{ext}");
    }

    /// <summary>Logs of earlier second instances pile up otherwise; a week-old one is of no more use.</summary>
    static void RemoveOldProcessLogs(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir)) return;
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var ext = System.IO.Path.GetExtension(path);
        try
        {
            foreach (var old in Directory.EnumerateFiles(dir, $"{name}.*{ext}"))
            {
                if (File.GetLastWriteTimeUtc(old) < DateTime.UtcNow - s_oldProcessLogAge) File.Delete(old);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    void GiveUp(Exception ex)
    {
        m_broken = true;
        try { Console.Error.WriteLine($"spherefront: the log file \"{Path}\" cannot be written ({ex.Message}); logging to it stops."); }
        catch (Exception) { }
        try { m_stream?.Dispose(); }
        catch (Exception) { }
        m_stream = null;
    }

    public void Dispose()
    {
        var stream = m_stream;
        m_stream = null;
        if (stream == null) return;
        try { stream.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The last bytes could not reach the disk; the game's exit code and output matter more.
            m_broken = true;
            try { Console.Error.WriteLine($"spherefront: the log file \"{Path}\" could not be closed cleanly ({ex.Message})."); }
            catch (Exception) { }
        }
    }
}
