namespace Spherefront.Engine;

/// <summary>
/// Writing the store whole without holding up a frame. A worker thread writes the values as they were on disk
/// when it began into a temporary store file and begins an empty journal named by it, both flushed to disk;
/// saves meanwhile go on into the old journal and are kept here. The next save then <see cref="CatchUp"/>s:
/// it appends those to the new journal, and from then on every save goes into both journals while the
/// worker renames the new store file into place and flushes the folder. Once that is done the old journal
/// goes. At every moment the store file on disk, old or new, has a journal holding every save since it was
/// written, so a crash loses nothing a save reported stored.
/// </summary>
internal sealed class PreferenceCompaction
{
    readonly string m_directory;
    readonly string m_storeFile;
    readonly string m_tempFile;
    readonly Task<PreferenceJournal> m_prepare;
    Task<bool>? m_rename;
    readonly List<byte[]> m_followingBatches = new();
    int m_storeFileBytes;

    PreferenceCompaction(string storeFile, string tempFile, Dictionary<string, object> values, Guid id)
    {
        m_storeFile = storeFile;
        m_directory = Path.GetDirectoryName(storeFile)!;
        m_tempFile = tempFile;
        m_prepare = Task.Run(() => Prepare(values, id));
    }

    /// <summary>Begins on a worker thread with a copy of the values as they are on disk now.</summary>
    public static PreferenceCompaction Start(string storeFile, string tempFile, Dictionary<string, object> savedValues) =>
        new(storeFile, tempFile, new Dictionary<string, object>(savedValues, StringComparer.Ordinal), Guid.NewGuid());

    /// <summary>The new files are written; <see cref="CatchUp"/> is next.</summary>
    public bool IsPrepared => m_rename == null && m_prepare.IsCompleted;

    /// <summary>Saves go into both journals (<see cref="NewJournal"/> first) until <see cref="IsRenamed"/>.</summary>
    public bool IsRenaming => m_rename != null;

    public bool IsRenamed => m_rename is { IsCompleted: true };

    /// <summary>The new store file's journal, once caught up.</summary>
    public PreferenceJournal? NewJournal { get; private set; }

    /// <summary>The new store file, at its temporary name or already in place.</summary>
    public ulong? NewStoreFileInode { get; private set; }

    public int StoreFileBytes => m_storeFileBytes;

    /// <summary>A batch the old journal took before the catch-up; the new journal gets it too.</summary>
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
                NewStoreFileInode = NativeFile.Inode(fs.SafeFileHandle);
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
    /// On the main thread, once prepared: the saves made meanwhile go into the new journal, and the worker
    /// puts the new store file in place. Throws (nothing changed, the old pair in use) when the worker failed
    /// or the disk refuses the catch-up; the caller then <see cref="Abandon"/>s.
    /// </summary>
    public void CatchUp()
    {
        var journal = m_prepare.GetAwaiter().GetResult();
        NewJournal = journal;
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
            m_followingBatches.Clear();
        }
        // Another copy of the game may have cleared away a journal it found unnamed.
        if (!journal.IsStillTheFile) throw new IOException($"the new journal \"{journal.Path}\" was removed before it was used");
        m_rename = Task.Run(() =>
        {
            File.Move(m_tempFile, m_storeFile, overwrite: true);
            return NativeFile.FlushDirectory(m_directory);
        });
    }

    /// <summary>Whether the rename went through; false (with the reason) when the old store file stays.</summary>
    public bool Renamed(out bool folderFlushed, out Exception? failure)
    {
        folderFlushed = false;
        failure = null;
        try
        {
            folderFlushed = m_rename!.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex)
        {
            failure = ex;
            return false;
        }
    }

    /// <summary>Blocks until a begun rename is done, so nothing renames behind a whole save made now.</summary>
    public void WaitForRename()
    {
        try { m_rename?.GetAwaiter().GetResult(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Drops the work: its files go once the worker is done with them. After a rename, only with the store file written anew.</summary>
    public void Abandon() => m_prepare.ContinueWith(t =>
    {
        if (t.IsCompletedSuccessfully) t.Result.Delete();
        try { File.Delete(m_tempFile); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }, TaskScheduler.Default);
}
