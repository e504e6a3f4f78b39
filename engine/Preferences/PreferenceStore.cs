using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Spherefront.Engine;

/// <summary>
/// Text and integer values by key, kept in memory and written on <see cref="Save"/> (and on quit)
/// to preferences.json in the data folder: to a temporary file first, flushed to disk, then renamed
/// over the old one, so a crash leaves either the old or the new file. A file that cannot be read
/// is moved aside as preferences.corrupt-&lt;time&gt;.json, reported, and the store starts empty.
/// Without a data folder nothing touches the disk.
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
    readonly Logger m_logger;
    readonly object m_lock = new();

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
        lock (m_lock) m_values[key] = value ?? "";
    }

    /// <summary>The text stored under the key, or <paramref name="defaultValue"/> when there is none or it is an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock) return m_values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock) m_values[key] = value;
    }

    /// <summary>The integer stored under the key, or <paramref name="defaultValue"/> when there is none or it is text.</summary>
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
        lock (m_lock) m_values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (m_lock) m_values.Clear();
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (m_lock) return m_values.Keys.ToArray(); }
    }

    /// <summary>Writes every value to disk. False (with an error logged, values kept in memory) when the write fails.</summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        byte[] bytes;
        lock (m_lock) bytes = Serialize();
        var dir = Path.GetDirectoryName(FilePath)!;
        var temp = Path.Combine(dir, $"{EngineOptions.PREFERENCES_FILE}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_logger.Error($"Stored preferences could not be written to \"{FilePath}\": {ex.Message}", "Preferences");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (k, v) in m_values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath!);
            problem = Parse(bytes);
        }
        catch (IOException ex)
        {
            // Unreadable for now (locked, permissions): start empty but leave the file where it is.
            m_logger.Error($"Stored preferences \"{FilePath}\" could not be read: {ex.Message}; starting with empty preferences.", "Preferences");
            return;
        }
        if (problem == null) return;
        m_values.Clear();
        var aside = AsideName();
        try
        {
            File.Move(FilePath!, aside);
            m_logger.Error($"Stored preferences \"{FilePath}\" are corrupted ({problem}); kept the file as \"{aside}\" and started with empty preferences.", "Preferences");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_logger.Error($"Stored preferences \"{FilePath}\" are corrupted ({problem}) and could not be moved to \"{aside}\" ({ex.Message}); started with empty preferences.", "Preferences");
        }
    }

    string AsideName()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"preferences.corrupt-{stamp}.json");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(dir, $"preferences.corrupt-{stamp}-{n}.json");
        return path;
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong, or null.</summary>
    string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException ex) { return $"not valid JSON: {ex.Message}"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "there is no \"values\" object";
            foreach (var p in values.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        m_values[p.Name] = p.Value.GetString()!;
                        break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        m_values[p.Name] = i;
                        break;
                    default:
                        return $"the value of \"{p.Name}\" is neither text nor a 32-bit integer";
                }
            }
        }
        return null;
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
