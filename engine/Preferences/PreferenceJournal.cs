using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Spherefront.Engine;

/// <summary>
/// The changes saved since preferences.json was last written whole, appended to preferences-&lt;id&gt;.journal,
/// the id being the one preferences.json names. The file starts with that id too (a file of another one is
/// not used); then
/// batches, one per save, each [length][CRC-32][changes], written in one write and flushed to disk before
/// the save returns. A batch cut short by a crash fails its length or its CRC: it and anything after it are
/// dropped, so a save is on disk whole or not at all.
/// </summary>
internal sealed class PreferenceJournal : IDisposable
{
    const string FILE_PREFIX = "preferences-";
    const string FILE_SUFFIX = ".journal";
    /// <summary>The store compacts long before this; a larger file is not one of ours.</summary>
    public const int MAX_FILE_BYTES = 16 * 1024 * 1024;
    const int FORMAT = 1;
    const int HEADER_BYTES = 4 + 1 + 16;
    const int FRAME_BYTES = 8;
    static ReadOnlySpan<byte> Magic => "SFPJ"u8;

    enum Change : byte { SetText = 1, SetInt = 2, Delete = 3, Splice = 4 }

    readonly FileStream m_stream;
    readonly ulong? m_inode;

    PreferenceJournal(string path, FileStream stream, long length)
    {
        Path = path;
        m_stream = stream;
        Length = length;
        m_inode = NativeFile.Inode(stream.SafeFileHandle);
    }

    public string Path { get; }

    /// <summary>Bytes of the journal that hold whole batches.</summary>
    public long Length { get; private set; }

    /// <summary>No batch yet: the store file holds everything.</summary>
    public bool IsEmpty => Length == HEADER_BYTES;

    /// <summary>False once the file at <see cref="Path"/> is not this one (removed by another copy of the game).</summary>
    public bool IsStillTheFile => m_inode == null || NativeFile.Inode(null, Path) == m_inode;

    /// <summary>The journal of the store file <paramref name="id"/> in <paramref name="directory"/>.</summary>
    public static string PathFor(string directory, Guid id) => System.IO.Path.Combine(directory, $"{FILE_PREFIX}{id:N}{FILE_SUFFIX}");

    /// <summary>Every journal file in the folder, whoever's.</summary>
    public static IEnumerable<string> AllIn(string directory) => Directory.EnumerateFiles(directory, FILE_PREFIX + "*" + FILE_SUFFIX);

    /// <summary>Writes a new, empty journal for the store file <paramref name="id"/>, flushed to disk (its folder entry is the caller's).</summary>
    public static PreferenceJournal Create(string directory, Guid id)
    {
        var path = PathFor(directory, id);
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            Span<byte> header = stackalloc byte[HEADER_BYTES];
            Magic.CopyTo(header);
            header[4] = FORMAT;
            id.TryWriteBytes(header[5..]);
            stream.Write(header);
            stream.Flush(flushToDisk: true);
            return new PreferenceJournal(path, stream, HEADER_BYTES);
        }
        catch
        {
            stream.Dispose();
            try { File.Delete(path); } catch (Exception) { }
            throw;
        }
    }

    /// <summary>Closes and removes the file; a journal no store file names any more.</summary>
    public void Delete()
    {
        Dispose();
        try { File.Delete(Path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Applies the journal of the store file <paramref name="id"/> to <paramref name="values"/>. Null when there
    /// is none to continue (missing, of another store file, unusable: the next save writes the store whole);
    /// <paramref name="note"/> tells what was dropped, and <paramref name="serious"/> whether that was more than
    /// a save a crash cut short.
    /// </summary>
    public static PreferenceJournal? Replay(string directory, Guid id, Dictionary<string, object> values, out string? note, out bool serious)
    {
        var path = PathFor(directory, id);
        note = null;
        serious = false;
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.TryRead(path, MAX_FILE_BYTES, out var refusal);
            if (bytes == null)
            {
                (note, serious) = ($"\"{path}\" {BoundedFile.Describe(refusal, MAX_FILE_BYTES)}; the changes in it are not used", true);
                return null;
            }
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            (note, serious) = ($"\"{path}\" is missing; changes saved since the store was last written whole are lost", true);
            return null;
        }
        if (bytes.Length < HEADER_BYTES || !bytes.AsSpan(0, 4).SequenceEqual(Magic) || bytes[4] != FORMAT || new Guid(bytes.AsSpan(5, 16)) != id)
        {
            (note, serious) = ($"\"{path}\" is not the journal of this store file; the changes in it are not used", true);
            return null;
        }
        int at = HEADER_BYTES;
        var applied = new Replayer(values);
        while (at < bytes.Length)
        {
            var rest = bytes.AsSpan(at);
            int length = rest.Length >= FRAME_BYTES ? BinaryPrimitives.ReadInt32LittleEndian(rest) : -1;
            if (length < 0 || length > rest.Length - FRAME_BYTES || Crc32.HashToUInt32(rest.Slice(FRAME_BYTES, length)) != BinaryPrimitives.ReadUInt32LittleEndian(rest[4..]))
            {
                note = $"a save that did not finish was dropped from \"{path}\" ({rest.Length} bytes)";
                break;
            }
            if (!applied.TryBatch(bytes, at + FRAME_BYTES, length, out var problem))
            {
                (note, serious) = ($"\"{path}\" does not fit the store at byte {at} ({problem}); the changes from there on are not used", true);
                applied.Finish();
                return null;
            }
            at += FRAME_BYTES + length;
        }
        applied.Finish();
        var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            // The dropped tail goes, so the next batch follows the last whole one.
            if (stream.Length != at) stream.SetLength(at);
            stream.Position = at;
            return new PreferenceJournal(path, stream, at);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Appends one batch and flushes it to disk. A failed write is cut back off, so the journal never holds a
    /// torn batch ahead of later ones; when even that fails, this journal must not be used again.
    /// </summary>
    public void Append(BatchWriter batch) => Append(batch.Frame());

    /// <inheritdoc cref="Append(BatchWriter)"/>
    public void Append(ReadOnlySpan<byte> frame)
    {
        try
        {
            m_stream.Write(frame);
            m_stream.Flush(flushToDisk: true);
            Length += frame.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                m_stream.SetLength(Length);
                m_stream.Position = Length;
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                Broken = true;
            }
            throw;
        }
    }

    public bool Broken { get; private set; }

    /// <summary>Takes back the batches after <paramref name="length"/> (a save that failed elsewhere); unusable after when even that fails.</summary>
    public void CutBackTo(long length)
    {
        try
        {
            m_stream.SetLength(length);
            m_stream.Position = length;
            m_stream.Flush(flushToDisk: true);
            Length = length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Broken = true;
        }
    }

    public void Dispose() => m_stream.Dispose();

    /// <summary>Builds one batch of changes; reused from save to save.</summary>
    internal sealed class BatchWriter
    {
        readonly MemoryStream m_buffer = new();
        readonly BinaryWriter m_writer;

        public BatchWriter()
        {
            m_writer = new BinaryWriter(m_buffer, Encoding.UTF8, leaveOpen: true);
            Clear();
        }

        public bool IsEmpty => m_buffer.Length == FRAME_BYTES;

        public void Clear()
        {
            m_buffer.SetLength(0);
            m_buffer.Write(stackalloc byte[FRAME_BYTES]);
        }

        public void SetText(string key, string value)
        {
            m_writer.Write((byte)Change.SetText);
            m_writer.Write(key);
            m_writer.Write(value);
        }

        public void SetInt(string key, int value)
        {
            m_writer.Write((byte)Change.SetInt);
            m_writer.Write(key);
            m_writer.Write(value);
        }

        public void Delete(string key)
        {
            m_writer.Write((byte)Change.Delete);
            m_writer.Write(key);
        }

        /// <summary>A splice of the text under the key, which must be <paramref name="lengthBefore"/> characters long when it is applied.</summary>
        public void Splice(string key, int lengthBefore, TextSplice splice)
        {
            m_writer.Write((byte)Change.Splice);
            m_writer.Write(key);
            m_writer.Write(lengthBefore);
            m_writer.Write(splice.Offset);
            m_writer.Write(splice.Removed);
            m_writer.Write(splice.Inserted);
        }

        public ReadOnlySpan<byte> Frame()
        {
            m_writer.Flush();
            var all = m_buffer.GetBuffer().AsSpan(0, (int)m_buffer.Length);
            var payload = all[FRAME_BYTES..];
            BinaryPrimitives.WriteInt32LittleEndian(all, payload.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(all[4..], Crc32.HashToUInt32(payload));
            return all;
        }
    }

    /// <summary>
    /// Applies batches to the loaded values. A batch is checked whole before any of it is applied; texts that
    /// are spliced are edited in place and become strings again at the end.
    /// </summary>
    sealed class Replayer(Dictionary<string, object> values)
    {
        readonly List<(Change Kind, string Key, object? Value, int LengthBefore, TextSplice Splice)> m_batch = new();
        readonly Dictionary<string, int> m_lengths = new(StringComparer.Ordinal);

        public bool TryBatch(byte[] bytes, int offset, int length, out string? problem)
        {
            problem = null;
            m_batch.Clear();
            m_lengths.Clear();
            using var reader = new BinaryReader(new MemoryStream(bytes, offset, length, writable: false), Encoding.UTF8);
            try
            {
                while (reader.BaseStream.Position < length)
                {
                    var kind = (Change)reader.ReadByte();
                    string key = reader.ReadString();
                    switch (kind)
                    {
                        case Change.SetText:
                            string text = reader.ReadString();
                            m_lengths[key] = text.Length;
                            m_batch.Add((kind, key, text, 0, default));
                            break;
                        case Change.SetInt:
                            int number = reader.ReadInt32();
                            m_lengths[key] = -1;
                            m_batch.Add((kind, key, number, 0, default));
                            break;
                        case Change.Delete:
                            m_lengths[key] = -1;
                            m_batch.Add((kind, key, null, 0, default));
                            break;
                        case Change.Splice:
                            int before = reader.ReadInt32();
                            var splice = new TextSplice(reader.ReadInt32(), reader.ReadInt32(), reader.ReadString());
                            if (!m_lengths.TryGetValue(key, out int current)) current = TextLength(key);
                            if (current != before || splice.Offset < 0 || splice.Removed < 0 || splice.Offset + splice.Removed > before)
                            {
                                problem = $"a change to \"{LogText.Escape(key)}\" expects a text of {before} characters";
                                return false;
                            }
                            m_lengths[key] = before - splice.Removed + splice.Inserted.Length;
                            m_batch.Add((kind, key, null, before, splice));
                            break;
                        default:
                            problem = $"unknown change {(byte)kind}";
                            return false;
                    }
                }
            }
            catch (EndOfStreamException)
            {
                problem = "a change is cut short";
                return false;
            }
            foreach (var (kind, key, value, _, splice) in m_batch)
            {
                switch (kind)
                {
                    case Change.Delete: values.Remove(key); break;
                    case Change.Splice: Editable(key).Remove(splice.Offset, splice.Removed).Insert(splice.Offset, splice.Inserted); break;
                    default: values[key] = value!; break;
                }
            }
            return true;
        }

        int TextLength(string key) => values.TryGetValue(key, out var v) ? v switch { string s => s.Length, StringBuilder b => b.Length, _ => -1 } : -1;

        StringBuilder Editable(string key)
        {
            if (values[key] is StringBuilder b) return b;
            var made = new StringBuilder((string)values[key]);
            values[key] = made;
            return made;
        }

        public void Finish()
        {
            foreach (var key in values.Keys.ToList())
                if (values[key] is StringBuilder b) values[key] = b.ToString();
        }
    }
}
