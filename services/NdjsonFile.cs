using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Spherefront.Services;

/// <summary>
/// An append-only file of JSON lines. Each append is one write of whole lines, flushed to the disk before it
/// returns; a line torn by a crash (the file not ending in a line break) is cut off when the file is opened,
/// so a reader never sees half a line.
/// </summary>
public sealed class NdjsonFile
{
    static readonly JsonWriterOptions s_options = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object m_lock = new();
    readonly ArrayBufferWriter<byte> m_buffer = new(1024);
    readonly Utf8JsonWriter m_writer;

    public NdjsonFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        m_writer = new Utf8JsonWriter(m_buffer, s_options);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        RepairTornTail();
    }

    public string Path { get; }

    /// <summary>Writes one line made by <paramref name="write"/> (which writes one JSON value).</summary>
    public void Append(Action<Utf8JsonWriter> write) => AppendLines(1, (w, _) => write(w));

    /// <summary>Writes <paramref name="count"/> lines in one write; <paramref name="write"/> writes line i's JSON value.</summary>
    public void AppendLines(int count, Action<Utf8JsonWriter, int> write)
    {
        if (count <= 0) return;
        lock (m_lock)
        {
            m_buffer.ResetWrittenCount();
            for (int i = 0; i < count; i++)
            {
                m_writer.Reset(m_buffer);
                write(m_writer, i);
                m_writer.Flush();
                m_buffer.Write("\n"u8);
            }
            using var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(m_buffer.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }
    }

    /// <summary>Every complete line of the file.</summary>
    public IEnumerable<string> ReadLines()
    {
        if (!File.Exists(Path)) yield break;
        foreach (var line in File.ReadLines(Path, Encoding.UTF8))
            if (line.Length > 0) yield return line;
    }

    void RepairTornTail()
    {
        if (!File.Exists(Path)) return;
        using var fs = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        long length = fs.Length;
        if (length == 0) return;
        var one = new byte[1];
        long keep = length;
        // Walk back to the last line break; everything after it is a torn line.
        while (keep > 0)
        {
            fs.Position = keep - 1;
            fs.ReadExactly(one);
            if (one[0] == (byte)'\n') break;
            keep--;
        }
        if (keep == length) return;
        fs.SetLength(keep);
        fs.Flush(flushToDisk: true);
    }
}
