using System.Globalization;
using System.Text;

namespace Spherefront.Engine;

/// <summary>
/// Text and integer values by key, kept in memory and written on <see cref="Save"/>. A save appends what
/// changed since the last one to the journal that preferences.json names (a changed text as the splices
/// that make it, so a long queue that gained one entry costs that entry) and flushes it to disk. Once the
/// journal outgrows half the store file, a worker thread writes the store whole beside it and later saves
/// put that in place (<see cref="PreferenceCompaction"/>); when the journal cannot be used, and at quit, the
/// save itself writes the store whole: to a temporary file first, flushed to disk, then renamed over the old
/// one and the folder flushed. A crash leaves either the old or the new store file, each with its journal.
/// A file that is not valid is moved aside as preferences.corrupt-&lt;time&gt;.json, reported, and the store
/// starts empty; one that cannot be read at all (permissions, a FIFO) is left alone and never written over.
/// Without a data folder nothing touches the disk.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>
    /// Above this the file is not a plausible store. A few hundred bytes is usual, but the analytics queue keeps
    /// about 0.85 KB an event while events wait, so the cap leaves room for tens of thousands of them: a store
    /// that a save wrote must never be refused by the next start.
    /// </summary>
    public const int MAX_FILE_BYTES = 32 * 1024 * 1024;
    const string LOG_TAG = "Preferences";
    const string TEMP_PREFIX = EngineOptions.PREFERENCES_FILE + ".";
    const string TEMP_SUFFIX = ".tmp";
    static readonly TimeSpan s_staleTempAge = TimeSpan.FromMinutes(1);

    /// <summary>The journal is folded into a whole save once it outgrows half the store file (and this).</summary>
    const int MIN_JOURNAL_BYTES_BEFORE_COMPACTING = 64 * 1024;

    readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
    // The values as the disk holds them, and the keys changed since (all of them after a DeleteAll).
    readonly Dictionary<string, object> m_saved = new(StringComparer.Ordinal);
    readonly HashSet<string> m_changed = new(StringComparer.Ordinal);
    bool m_changedAll = true;
    PreferenceJournal? m_journal;
    PreferenceCompaction? m_compaction;
    // The store file as this process last wrote or read it; another writer's file means starting afresh.
    ulong? m_storeFileInode;
    readonly PreferenceJournal.BatchWriter m_batch = new();
    int m_storeFileBytes;
    readonly Logger m_logger;
    readonly object m_lock = new();
    readonly object m_saveLock = new();
    // Why the file on disk must not be replaced this session (it could not be read); null when saving is fine.
    string? m_refusal;
    bool m_refusalSaid;

    internal PreferenceStore(string? dataDirectory, Logger logger)
    {
        m_logger = logger;
        if (dataDirectory != null)
        {
            FilePath = Path.Combine(dataDirectory, EngineOptions.PREFERENCES_FILE);
            Load();
        }
    }

    /// <summary>The file values are saved to; null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            m_values[key] = value ?? "";
            m_changed.Add(key);
        }
    }

    /// <summary>The text stored under the key, or <paramref name="defaultValue"/> when there is none or it is of another kind.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock) return m_values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            m_values[key] = value;
            m_changed.Add(key);
        }
    }

    /// <summary>The integer stored under the key, or <paramref name="defaultValue"/> when there is none or it is of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (m_lock) return m_values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (m_lock) return m_values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (m_lock)
        {
            if (m_values.Remove(key)) m_changed.Add(key);
        }
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            m_values.Clear();
            m_changedAll = true;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (m_lock) return m_values.Keys.ToArray(); }
    }

    /// <summary>
    /// Writes every value to disk. False (with an error logged, values kept in memory) when the write
    /// fails or when the file there could not be read at start and so must not be replaced.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        if (m_refusal != null)
        {
            if (!m_refusalSaid) m_logger.Error($"Stored preferences were not saved: {m_refusal}", LOG_TAG);
            m_refusalSaid = true;
            return false;
        }
        lock (m_saveLock)
        {
            try
            {
                if (!TryAppendChanges()) Compact();
                SaveSucceeded();
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                SaveFailed(ex);
                return false;
            }
        }
    }

    /// <summary>
    /// At quit: what changed is saved, then the store is written whole, so the file left behind holds every
    /// value by itself (and the next start has nothing to replay). When the whole write fails (a full disk) the
    /// saved changes stay safe in the journal.
    /// </summary>
    internal bool SaveWhole()
    {
        if (!Save()) return false;
        if (FilePath == null) return true;
        lock (m_saveLock)
        {
            if (m_journal is { IsEmpty: true } && m_compaction == null) return true;
            try
            {
                Compact();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                m_logger.Warning($"Stored preferences could not be written whole at quit ({ex.Message}); the journal holds every save.", LOG_TAG);
            }
            return true;
        }
    }

    /// <summary>Appends what changed to the journal; false when the whole store must be written instead.</summary>
    bool TryAppendChanges()
    {
        var journal = m_journal;
        if (journal == null || journal.Broken) return false;
        // Another copy of the game saved the whole store: what it wrote wins, as with any two writers of one file.
        if (!journal.IsStillTheFile || !StoreFileIsOurs()) return false;
        List<(string Key, object? Value)> changes;
        lock (m_lock)
        {
            if (m_changedAll) return false;
            if (m_changed.Count == 0) return true;
            changes = new List<(string, object?)>(m_changed.Count);
            foreach (var key in m_changed) changes.Add((key, m_values.TryGetValue(key, out var v) ? v : null));
            m_changed.Clear();
        }
        try
        {
            m_batch.Clear();
            foreach (var (key, value) in changes) AddChange(key, value);
            if (!m_batch.IsEmpty)
            {
                if (m_compaction is { IsRenaming: true } renaming)
                {
                    AppendToBoth(renaming.NewJournal!, journal, m_batch.Frame());
                }
                else
                {
                    journal.Append(m_batch);
                    m_compaction?.Follow(m_batch.Frame());
                }
            }
        }
        catch
        {
            // Not on disk: these keys are still to be saved.
            lock (m_lock) foreach (var (key, _) in changes) m_changed.Add(key);
            throw;
        }
        foreach (var (key, value) in changes)
        {
            if (value == null) m_saved.Remove(key);
            else m_saved[key] = value;
        }
        FoldJournal();
        return true;
    }

    /// <summary>
    /// While the whole store file is being put in place, a save goes into its new journal and the old one; one
    /// that only the new journal took is taken back from it, so the two never disagree about a save.
    /// </summary>
    static void AppendToBoth(PreferenceJournal first, PreferenceJournal second, ReadOnlySpan<byte> frame)
    {
        long before = first.Length;
        first.Append(frame);
        try
        {
            second.Append(frame);
        }
        catch
        {
            first.CutBackTo(before);
            throw;
        }
    }

    /// <summary>The store file is the one this process wrote or read (or the one it is putting in place), not another copy's.</summary>
    bool StoreFileIsOurs()
    {
        if (m_storeFileInode == null) return true;
        var now = NativeFile.Inode(null, FilePath);
        return now == m_storeFileInode || (m_compaction is { IsRenaming: true } c && now == c.NewStoreFileInode);
    }

    /// <summary>After an append: moves a whole write of the store on by a step, or begins one when the journal is long.</summary>
    void FoldJournal()
    {
        if (m_compaction is { } compaction)
        {
            if (compaction.IsRenaming)
            {
                if (!compaction.IsRenamed) return;
                m_compaction = null;
                if (compaction.Renamed(out bool flushed, out var failure))
                {
                    // No store file names the old journal now; freeing its blocks need not hold up the frame.
                    var old = m_journal!;
                    Task.Run(old.Delete);
                    m_journal = compaction.NewJournal;
                    m_storeFileBytes = compaction.StoreFileBytes;
                    m_storeFileInode = compaction.NewStoreFileInode ?? NativeFile.Inode(null, FilePath);
                    if (!flushed) m_logger.Warning($"The folder of \"{FilePath}\" could not be flushed after saving the preferences whole.", LOG_TAG);
                }
                else
                {
                    // The old store file stays, and its journal took every save: nothing is lost.
                    compaction.Abandon();
                    m_logger.Warning($"Stored preferences could not be written whole ({failure!.Message}); the journal goes on.", LOG_TAG);
                }
                return;
            }
            if (!compaction.IsPrepared) return;
            try
            {
                compaction.CatchUp();
            }
            catch (Exception ex)
            {
                // Nothing is lost: the old store file and its journal hold every save. A later save tries again.
                m_compaction = null;
                compaction.Abandon();
                m_logger.Warning($"Stored preferences could not be written whole ({ex.GetType().Name}: {ex.Message}); the journal goes on.", LOG_TAG);
            }
            return;
        }
        if (m_journal!.Length > Math.Max(MIN_JOURNAL_BYTES_BEFORE_COMPACTING, m_storeFileBytes / 2))
            m_compaction = PreferenceCompaction.Start(FilePath!, TempPath(Path.GetDirectoryName(FilePath)!), m_saved);
    }

    void AddChange(string key, object? value)
    {
        m_saved.TryGetValue(key, out var saved);
        switch (value)
        {
            case null:
                if (saved != null) m_batch.Delete(key);
                break;
            case int i:
                if (saved is not int old || old != i) m_batch.SetInt(key, i);
                break;
            case string text when saved is string before:
                int length = before.Length;
                foreach (var splice in TextSplice.Between(before, text))
                {
                    m_batch.Splice(key, length, splice);
                    length += splice.Inserted.Length - splice.Removed;
                }
                break;
            case string text:
                m_batch.SetText(key, text);
                break;
            default:
                // A value of another kind from the file is never changed by this program: the whole save keeps it.
                break;
        }
    }

    /// <summary>Writes the whole store to its file and begins a new journal for it, now.</summary>
    void Compact()
    {
        if (m_compaction is { } compaction)
        {
            // A rename under way finishes first, and its journal is the one in use; this save's store file is then the last word.
            compaction.WaitForRename();
            if (compaction.IsRenaming && compaction.Renamed(out _, out _))
            {
                m_journal?.Delete();
                m_journal = compaction.NewJournal;
            }
            else
            {
                compaction.Abandon();
            }
            m_compaction = null;
        }
        var id = Guid.NewGuid();
        Dictionary<string, object> values;
        lock (m_lock)
        {
            values = new Dictionary<string, object>(m_values, StringComparer.Ordinal);
            m_changed.Clear();
            m_changedAll = false;
        }
        byte[] bytes = PreferenceDocument.Serialize(values, id);
        var dir = Path.GetDirectoryName(FilePath)!;
        PreferenceJournal? journal = null;
        try
        {
            Directory.CreateDirectory(dir);
            // The journal first: once the store file that names it is in place, it is there to append to.
            journal = PreferenceJournal.Create(dir, id);
            WriteAtomically(dir, bytes);
        }
        catch
        {
            journal?.Delete();
            lock (m_lock) m_changedAll = true;
            throw;
        }
        m_saved.Clear();
        foreach (var (k, v) in values) m_saved[k] = v;
        m_storeFileBytes = bytes.Length;
        m_storeFileInode = NativeFile.Inode(null, FilePath);
        m_journal?.Delete();
        m_journal = journal;
    }

    void WriteAtomically(string dir, byte[] bytes)
    {
        var temp = TempPath(dir);
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath!, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception) { }
            throw;
        }
        // The rename lives in the folder's entries: without this a power cut can undo it.
        if (!NativeFile.FlushDirectory(dir)) m_logger.Warning($"The folder \"{dir}\" could not be flushed after saving the preferences.", LOG_TAG);
    }

    static string TempPath(string dir) => Path.Combine(dir, $"{TEMP_PREFIX}{Environment.ProcessId}.{Guid.NewGuid():N}{TEMP_SUFFIX}");

    // Saves that failed in a row: a full disk fails every save, and one line says it.
    int m_failedSaves;

    void SaveFailed(Exception ex)
    {
        if (m_failedSaves++ == 0)
            m_logger.Error($"Stored preferences could not be written to \"{FilePath}\": {ex.Message} (further failures are not repeated until a save succeeds)", LOG_TAG);
    }

    void SaveSucceeded()
    {
        if (m_failedSaves > 0) m_logger.Info($"Stored preferences were written again after {m_failedSaves} failed saves.", LOG_TAG);
        m_failedSaves = 0;
    }

    void Load()
    {
        var path = FilePath!;
        RemoveStaleTemporaryFiles(Path.GetDirectoryName(path)!);
        byte[]? bytes;
        FileRefusal refusal;
        try
        {
            bytes = BoundedFile.TryRead(path, MAX_FILE_BYTES, out refusal);
            if (refusal == FileRefusal.NotRegularFile)
            {
                // A FIFO or a device: nothing to read, nothing to move, never to be written over.
                Refuse($"\"{path}\" {BoundedFile.Describe(refusal, MAX_FILE_BYTES)}; it is left as it is and the preferences are not saved this session.");
                return;
            }
        }
        catch (FileNotFoundException) { return; }
        catch (DirectoryNotFoundException) { return; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable for now (permissions, a failing disk): the file may be fine later, so it stays, unwritten.
            Refuse($"\"{path}\" could not be read ({ex.Message}); it is left as it is and the preferences are not saved this session.");
            return;
        }
        if (bytes == null)
        {
            SetAside($"it {BoundedFile.Describe(refusal, MAX_FILE_BYTES)}");
            return;
        }
        var content = PreferenceDocument.Parse(bytes, out string? problem);
        if (content == null)
        {
            SetAside(problem!);
            return;
        }
        foreach (var (k, v) in content.Values) m_values[k] = v;
        m_storeFileBytes = bytes.Length;
        m_storeFileInode = NativeFile.Inode(null, path);
        if (content.JournalId is { } id) ReplayJournal(id);
        RemoveUnnamedJournals(content.JournalId);
        foreach (var (k, v) in m_values) m_saved[k] = v;
        // The next save appends only when the file and its journal are in step; otherwise it writes the store whole.
        m_changedAll = m_journal == null;
        foreach (var key in content.OddValues)
            m_logger.Warning($"Stored preferences \"{path}\": the value of \"{LogText.Escape(key)}\" is neither text nor a 32-bit integer; it is kept in the file but not used.", LOG_TAG);
        if (content.Version > PreferenceDocument.VERSION) KeepNewerCopy(content.Version);
    }

    void ReplayJournal(Guid id)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        try
        {
            m_journal = PreferenceJournal.Replay(dir, id, m_values, out var note, out bool serious);
            if (note == null) return;
            if (serious) m_logger.Warning($"Stored preferences: {note}.", LOG_TAG);
            else m_logger.Info($"Stored preferences: {note}.", LOG_TAG);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_logger.Warning($"Stored preferences: the journal \"{PreferenceJournal.PathFor(dir, id)}\" could not be read ({ex.Message}); the changes in it are not used.", LOG_TAG);
        }
    }

    /// <summary>Journals no store file names: left by a whole save a crash stopped. A young one may be another copy's, in the making.</summary>
    void RemoveUnnamedJournals(Guid? named)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var keep = named is { } id ? PreferenceJournal.PathFor(dir, id) : null;
        try
        {
            foreach (var path in PreferenceJournal.AllIn(dir).ToList())
            {
                if (path == keep || File.GetLastWriteTimeUtc(path) > DateTime.UtcNow - s_staleTempAge) continue;
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    void Refuse(string reason)
    {
        m_refusal = reason;
        m_logger.Error($"Stored preferences: {reason}", LOG_TAG);
    }

    void SetAside(string problem)
    {
        m_values.Clear();
        var aside = AsideName("corrupt");
        try
        {
            File.Move(FilePath!, aside);
            m_logger.Error($"Stored preferences \"{FilePath}\" are corrupted ({problem}); kept the file as \"{aside}\" and started with empty preferences.", LOG_TAG);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse($"\"{FilePath}\" is corrupted ({problem}) and could not be moved to \"{aside}\" ({ex.Message}); started with empty preferences and it is left as it is, unsaved.");
        }
    }

    /// <summary>A newer game wrote this file: it may hold what this version cannot write back, so a copy stays.</summary>
    void KeepNewerCopy(int version)
    {
        var aside = AsideName($"v{version}");
        try
        {
            File.Copy(FilePath!, aside);
            m_logger.Warning($"Stored preferences \"{FilePath}\" were written by a newer version (format {version}); a copy is kept as \"{aside}\" before this version saves its own.", LOG_TAG);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse($"\"{FilePath}\" was written by a newer version (format {version}) and could not be copied to \"{aside}\" ({ex.Message}); it is left as it is, unsaved.");
        }
    }

    /// <summary>Temporary files of saves that were killed before their rename; a live process's own save is left alone.</summary>
    void RemoveStaleTemporaryFiles(string dir)
    {
        IEnumerable<string> temps;
        try { temps = Directory.EnumerateFiles(dir, TEMP_PREFIX + "*" + TEMP_SUFFIX).ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        foreach (var temp in temps)
        {
            var name = Path.GetFileName(temp);
            var idText = name[TEMP_PREFIX.Length..].Split('.')[0];
            bool young = File.GetLastWriteTimeUtc(temp) > DateTime.UtcNow - s_staleTempAge;
            if (int.TryParse(idText, out int pid) && young && NativeFile.ProcessRuns(pid)) continue;
            try
            {
                File.Delete(temp);
                m_logger.Info($"Removed \"{temp}\", left by a save that did not finish.", LOG_TAG);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                m_logger.Warning($"Could not remove \"{temp}\", left by a save that did not finish: {ex.Message}", LOG_TAG);
            }
        }
    }

    string AsideName(string kind)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"preferences.{kind}-{stamp}.json");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(dir, $"preferences.{kind}-{stamp}-{n}.json");
        return path;
    }

    public override string ToString()
    {
        lock (m_lock) return Encoding.UTF8.GetString(PreferenceDocument.Serialize(m_values));
    }
}
