using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Spherefront.Engine;

namespace Ovlan.Analytics;

/// <summary>
/// The pending events, oldest first, kept in stored preferences under "Analytics_Events_To_Track".
/// Dequeued entries go to a pool that later enqueues refill.
/// </summary>
public sealed class TrackEventCacheDataQueue
{
    public const string PLAYER_PREFS_KEY = "Analytics_Events_To_Track";

    static readonly JsonWriterOptions s_writerOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    internal readonly List<TrackEventCacheData> m_data = new(10);
    internal readonly List<TrackEventCacheData> m_pool = new(10);
    // The stored text is built in one reused buffer.
    readonly ArrayBufferWriter<byte> m_buffer = new(4096);
    Utf8JsonWriter? m_writer;
    readonly ArrayBufferWriter<byte> m_entryBuffer = new(1024);
    Utf8JsonWriter? m_entryWriter;

    public int Count => m_data.Count;

    public void Enqueue(string eventName, Dictionary<string, object?>? eventData, Dictionary<string, object?>? userData, ETrackingEndpoint endPoint)
    {
        TrackEventCacheData entry;
        if (m_pool.Count > 0)
        {
            entry = m_pool[^1];
            m_pool.RemoveAt(m_pool.Count - 1);
        }
        else
        {
            entry = new TrackEventCacheData();
        }
        entry.Fill(eventName, eventData, userData, endPoint);
        m_data.Add(entry);
    }

    /// <summary>The oldest entry; it stays valid until the next <see cref="Enqueue"/>. Callers check <see cref="Count"/> first.</summary>
    public TrackEventCacheData Dequeue()
    {
        if (m_data.Count == 0) throw new InvalidOperationException("The pending-event queue is empty.");
        var entry = m_data[0];
        m_data.RemoveAt(0);
        m_pool.Add(entry);
        return entry;
    }

    /// <summary>Writes the queue under its key and flushes stored preferences to disk at once; false when the disk did not take it.</summary>
    public bool Save()
    {
        Store();
        return Preferences.Save();
    }

    /// <summary>Writes the queue under its key in stored preferences without flushing them.</summary>
    internal void Store() => Preferences.SetString(PLAYER_PREFS_KEY, ToJson());

    /// <summary>The stored form: {"m_data":[{eventName, m_eventDataKeys, m_eventDataValues, m_userDataKeys, m_userDataValues, endPoint}]}.</summary>
    public string ToJson()
    {
        m_buffer.ResetWrittenCount();
        var w = m_writer ??= new Utf8JsonWriter(m_buffer, s_writerOptions);
        w.Reset(m_buffer);
        w.WriteStartObject();
        w.WriteStartArray("m_data");
        foreach (var e in m_data) w.WriteRawValue(e.m_storedJson ??= EntryJson(e), skipInputValidation: true);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
        return System.Text.Encoding.UTF8.GetString(m_buffer.WrittenSpan);
    }

    byte[] EntryJson(TrackEventCacheData e)
    {
        m_entryBuffer.ResetWrittenCount();
        var w = m_entryWriter ??= new Utf8JsonWriter(m_entryBuffer, s_writerOptions);
        w.Reset(m_entryBuffer);
        w.WriteStartObject();
        w.WriteString("eventName", e.eventName);
        StoredJson.WriteTexts(w, "m_eventDataKeys", e.m_eventDataKeys);
        StoredJson.WriteTexts(w, "m_eventDataValues", e.m_eventDataValues);
        StoredJson.WriteTexts(w, "m_userDataKeys", e.m_userDataKeys);
        StoredJson.WriteTexts(w, "m_userDataValues", e.m_userDataValues);
        w.WriteNumber("endPoint", (int)e.endPoint);
        w.WriteEndObject();
        w.Flush();
        return m_entryBuffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The stored queue, or a new empty one when nothing is stored or the text does not read as a queue.
    /// An entry whose lists do not line up (or whose keys repeat) cannot be sent: it alone is dropped.
    /// </summary>
    public static TrackEventCacheDataQueue Load()
    {
        var text = Preferences.GetString(PLAYER_PREFS_KEY, "");
        var queue = new TrackEventCacheDataQueue();
        if (string.IsNullOrEmpty(text)) return queue;
        try
        {
            queue.Read(text);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            AnalyticsDebug.LogError("Saved data is corrupted, creating new Queue");
            return new TrackEventCacheDataQueue();
        }
        return queue;
    }

    void Read(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The stored queue is not an object.");
        if (!root.TryGetProperty("m_data", out var data) || data.ValueKind == JsonValueKind.Null) return;
        if (data.ValueKind != JsonValueKind.Array) throw new JsonException("The stored queue's m_data is not a list.");
        int index = 0;
        foreach (var item in data.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new JsonException("A stored pending event is not an object.");
            var entry = new TrackEventCacheData();
            if (item.TryGetProperty("eventName", out var name)) entry.eventName = StoredJson.Text(name);
            if (StoredJson.TryGet(item, "m_eventDataKeys", "eventDataKeys", out var ek)) StoredJson.FillTexts(ek, entry.m_eventDataKeys);
            if (StoredJson.TryGet(item, "m_eventDataValues", "eventDataValues", out var ev)) StoredJson.FillTexts(ev, entry.m_eventDataValues);
            if (StoredJson.TryGet(item, "m_userDataKeys", "userDataKeys", out var uk)) StoredJson.FillTexts(uk, entry.m_userDataKeys);
            if (StoredJson.TryGet(item, "m_userDataValues", "userDataValues", out var uv)) StoredJson.FillTexts(uv, entry.m_userDataValues);
            if (item.TryGetProperty("endPoint", out var endPoint)) entry.endPoint = (ETrackingEndpoint)StoredJson.Integer(endPoint);
            if (entry.IsWellFormed(out var problem))
                m_data.Add(entry);
            else
                AnalyticsDebug.LogError($"Saved pending event {index} (\"{entry.eventName}\") is dropped: {problem}.");
            index++;
        }
    }
}
