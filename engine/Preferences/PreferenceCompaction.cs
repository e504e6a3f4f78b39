namespace Spherefront.Engine;

/// <summary>
/// Folding the journal into a whole store file without holding up a frame. A worker thread writes the values
/// as they were on disk when it began into a temporary store file and begins an empty journal for it, both
/// flushed to disk; the saves made meanwhile go on into the old journal and are kept here too. The next save
/// then <see cref="Finish"/>es: it appends those to the new journal and renames the new store file into place,
/// so a crash at any moment leaves either the old store file with its whole journal or the new one with its own.
/// </summary>
internal sealed class PreferenceCompaction
{
    readonly string m_directory;
    readonly string m_storeFile;
    readonly string m_tempFile;
    readonly Task<PreferenceJournal> m_work;
    readonly List<byte[]> m_followingBatches = new();
    int m_storeFileBytes;

    PreferenceCompaction(string storeFile, string tempFile, Dictionary<string, object> values, Guid id)
    {
        m_storeFile = storeFile;
        m_directory = Path.GetDirectoryName(storeFile)!;
        m_tempFile = tempFile;
        m_work = Task.Run(() => Prepare(values, id));
    }

    /// <summary>Begins on a worker thread with a copy of the values as they are on disk now.</summary>
    public static PreferenceCompaction Start(string storeFile, string tempFile, Dictionary<string, object> savedValues) =>
        new(storeFile, tempFile, new Dictionary<string, object>(savedValues, StringComparer.Ordinal), Guid.NewGuid());

    public bool IsPrepared => m_work.IsCompleted;

    public int StoreFileBytes => m_storeFileBytes;

    /// <summary>A batch the old journal took after this began; the new journal gets it too.</summary>
    public void Follow(ReadOnlySpan<byte> frame) => m_followingBatches.Add(frame.ToArray());

    PreferenceJournal Prepare(Dictionary<string, object> values, Guid id)
    {
        var bytes = PreferenceDocument.Serialize(values, id);
        m_storeFileBytes = bytes.Length;
        var journal = PreferenceJournal.Create(m_directory, id);
        try
        {
            using (var fs = new FileStream(m_tempFile, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The new journal's folder entry must be on disk before a store file that names it can be.
            NativeFile.FlushDirectory(m_directory);
            return journal;
        }
        catch
        {
            journal.Delete();
            throw;
        }
    }

    /// <summary>
    /// Puts the new store file in place and hands back its journal; on the main thread, once prepared. Throws
    /// (the old pair untouched and still in use) when the worker failed or the disk refuses the last steps.
    /// </summary>
    public PreferenceJournal Finish(out bool folderFlushed)
    {
        PreferenceJournal journal;
        try
        {
            journal = m_work.GetAwaiter().GetResult();
        }
        catch
        {
            DeleteTemp();
            throw;
        }
        try
        {
            if (m_followingBatches.Count > 0)
            {
                var all = new byte[m_followingBatches.Sum(b => b.Length)];
                int at = 0;
                foreach (var b in m_followingBatches)
                {
                    b.CopyTo(all, at);
                    at += b.Length;
                }
                journal.Append(all);
            }
            // Another copy of the game may have cleared away a journal it found unnamed.
            if (!journal.IsStillTheFile) throw new IOException($"the new journal \"{journal.Path}\" was removed before it was used");
            File.Move(m_tempFile, m_storeFile, overwrite: true);
        }
        catch
        {
            journal.Delete();
            DeleteTemp();
            throw;
        }
        folderFlushed = NativeFile.FlushDirectory(m_directory);
        return journal;
    }

    /// <summary>Drops the work (a whole save came first, or it failed): its files go once the worker is done with them.</summary>
    public void Abandon() => m_work.ContinueWith(t =>
    {
        if (t.IsCompletedSuccessfully) t.Result.Delete();
        DeleteTemp();
    }, TaskScheduler.Default);

    void DeleteTemp()
    {
        try { File.Delete(m_tempFile); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
