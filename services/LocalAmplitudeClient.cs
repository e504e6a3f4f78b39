/*
 * Renders each logged event to a finished JSON line at once and keeps it in a queue, while
 * configuration calls go straight to the file. Queue adds a line, then either stores the queue in
 * preferences or, at the batch size, calls Upload, which appends the lines to the file and empties
 * the queue. A routine and UploadEvents trigger the same Upload. On construction LoadQueue
 * compares the stored queue with the ids in the file, so ids must keep rising from one run to the
 * next.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Spherefront.Services;

/// <summary>
/// A local Amplitude: configuration calls are written to analytics/amplitude.ndjson as they come; logged
/// events wait in an upload queue kept in stored preferences and are written there in batches (a full
/// batch, the upload interval, or <see cref="UploadEvents"/>). Each event carries an insert_id, and events
/// the file already holds are not written again, so a crash between writing and forgetting a batch
/// duplicates nothing. Main thread only.
/// </summary>
public sealed class LocalAmplitudeClient : IAmplitudeClient
{
    public const string FILE_NAME = "amplitude.ndjson";
    public const string QUEUE_KEY = "Amplitude_Upload_Queue";

    readonly EngineRuntime m_runtime;
    readonly LocalServicesSettings m_settings;
    readonly NdjsonFile m_file;
    // The queued events, each the JSON line it will be written as, oldest first.
    readonly List<(long Id, string Line)> m_queue = new();
    readonly Dictionary<string, object?> m_userProperties = new();
    /// <summary>
    /// Shared by Queue and StoreQueue. Each resets it before writing, and Queue copies its line out
    /// to a string before it calls StoreQueue.
    /// </summary>
    readonly System.Buffers.ArrayBufferWriter<byte> m_lineBuffer = new(512);
    /// <summary>
    /// Starts at 1 because LastWrittenId returns 0 for a file without events, and only ids above
    /// that count as unwritten.
    /// </summary>
    long m_nextId = 1;
    string? m_userId;
    bool m_logging;
    /// <summary>
    /// Set once a failed write has been logged and cleared by the next write that works, so a
    /// lasting failure gives one error line instead of one per attempt.
    /// </summary>
    bool m_uploadFailureSaid;

    public LocalAmplitudeClient(EngineRuntime runtime, string analyticsDirectory, LocalServicesSettings settings)
    {
        m_runtime = runtime;
        m_settings = settings;
        m_file = new NdjsonFile(Path.Combine(analyticsDirectory, FILE_NAME));
        // Needs m_runtime and m_file, so it follows them; it also sets m_nextId, which has to be
        // right before the first event is queued.
        LoadQueue();
        runtime.Routines.Start(UploadEveryInterval());
    }

    public string FilePath => m_file.Path;
    public int QueuedCount => m_queue.Count;

    public void SetLogging(bool enabled)
    {
        m_logging = enabled;
        m_file.Append(w => { w.WriteStartObject(); w.WriteString("call", "setLogging"); w.WriteBoolean("enabled", enabled); w.WriteEndObject(); });
    }

    public void Init(string apiKey) =>
        m_file.Append(w => { w.WriteStartObject(); w.WriteString("call", "init"); w.WriteString("apiKey", apiKey); w.WriteEndObject(); });

    public void SetUserId(string userId)
    {
        // Applies to events logged from now on; lines already queued keep the user id they were
        // rendered with.
        m_userId = userId;
        m_file.Append(w => { w.WriteStartObject(); w.WriteString("call", "setUserId"); w.WriteString("userId", userId); w.WriteEndObject(); });
    }

    public void SetTrackingOptions(IReadOnlyDictionary<string, bool> options) =>
        m_file.Append(w =>
        {
            w.WriteStartObject();
            w.WriteString("call", "setTrackingOptions");
            w.WriteStartObject("options");
            foreach (var (k, v) in options) w.WriteBoolean(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        });

    // User properties go with each event when it is logged, as the real client sends them.
    public void ClearUserProperties() => m_userProperties.Clear();

    /// <summary>
    /// Merges: a key given again is overwritten, and keys not mentioned stay until
    /// ClearUserProperties.
    /// </summary>
    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties)
    {
        foreach (var (k, v) in properties) m_userProperties[k] = v;
    }

    public void LogEvent(string eventType, IReadOnlyDictionary<string, object?> eventProperties) =>
        Queue("event", eventType, eventProperties, null);

    /// <summary>
    /// The three fields are written at the top level of the event, not inside event_properties,
    /// which a revenue line does not have.
    /// </summary>
    public void LogRevenue(string productId, int quantity, double price) =>
        Queue("revenue", "revenue_amount", null, w =>
        {
            w.WriteString("productId", productId);
            w.WriteNumber("quantity", quantity);
            w.WriteNumber("price", price);
        });

    public void UploadEvents()
    {
        // Logged before Upload, which empties the queue and would leave a count of 0.
        if (m_logging) Log.Info($"Amplitude: uploading {m_queue.Count} events");
        Upload();
    }

    void Queue(string kind, string eventType, IReadOnlyDictionary<string, object?>? properties, Action<Utf8JsonWriter>? extra)
    {
        long id = m_nextId++;
        m_lineBuffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(m_lineBuffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("call", kind);
            w.WriteNumber("insert_id", id);
            w.WriteString("event_type", eventType);
            w.WriteNumber("time", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            if (m_userId != null) w.WriteString("user_id", m_userId);
            extra?.Invoke(w);
            if (properties != null) WriteMap(w, "event_properties", properties);
            WriteMap(w, "user_properties", m_userProperties);
            w.WriteEndObject();
        }
        // Read only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        m_queue.Add((id, System.Text.Encoding.UTF8.GetString(m_lineBuffer.WrittenSpan)));
        // A loop rather than a single removal, because LoadQueue does not apply the limit: 50
        // restored events under a limit of 20 are cut down at the next logged event.
        while (m_queue.Count > m_settings.AmplitudeMaxQueuedEvents)
        {
            Log.Warning($"Amplitude: the upload queue holds more than {m_settings.AmplitudeMaxQueuedEvents} events; dropped the oldest (insert_id {m_queue[0].Id}).");
            m_queue.RemoveAt(0);
        }
        // Upload stores the emptied queue itself after writing; below the batch size the queue is
        // stored here, so the new event survives a restart.
        if (m_queue.Count >= m_settings.AmplitudeBatchSize) Upload();
        else StoreQueue(flush: true);
    }

    /// <summary>Writes the queued events to the file, then forgets them.</summary>
    void Upload()
    {
        if (m_queue.Count > 0)
        {
            try
            {
                // The lines were produced by a Utf8JsonWriter or taken from a parsed document, so
                // they are not validated again.
                m_file.AppendLines(m_queue.Count, (w, i) => w.WriteRawValue(m_queue[i].Line, skipInputValidation: true));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full disk: the events stay queued for the next upload; one line says so until one succeeds.
                if (!m_uploadFailureSaid)
                    Log.Error($"Amplitude: {m_queue.Count} events could not be written to \"{m_file.Path}\" ({ex.Message}); they stay queued.");
                m_uploadFailureSaid = true;
                return;
            }
            m_uploadFailureSaid = false;
        }
        // Only after the write: clearing first would lose the batch in a crash, while this order
        // at worst leaves it in both places, which LoadQueue resolves by insert_id.
        m_queue.Clear();
        StoreQueue(flush: true);
    }

    IEnumerator UploadEveryInterval()
    {
        while (true)
        {
            // The setting is read anew each round, so a changed interval counts from the next
            // wait. An empty queue is skipped, which spares a needless save of the preferences.
            yield return new WaitForSecondsRealtime((float)m_settings.AmplitudeUploadIntervalSeconds);
            if (m_queue.Count > 0) Upload();
        }
    }

    void StoreQueue(bool flush)
    {
        var prefs = m_runtime.Preferences;
        m_lineBuffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(m_lineBuffer))
        {
            w.WriteStartObject();
            // Stored even when the queue is empty, so that numbering goes on after a restart.
            w.WriteNumber("nextId", m_nextId);
            w.WriteStartArray("events");
            foreach (var (_, line) in m_queue) w.WriteRawValue(line, skipInputValidation: true);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        prefs.SetString(QUEUE_KEY, System.Text.Encoding.UTF8.GetString(m_lineBuffer.WrittenSpan));
        if (flush) prefs.Save();
    }

    /// <summary>The stored queue, without the events the file already holds (a crash came between writing and forgetting them).</summary>
    void LoadQueue()
    {
        // If the file's highest id is 7 and the store holds 6, 7 and 8, only 8 is queued again.
        long written = LastWrittenId();
        var text = m_runtime.Preferences.GetString(QUEUE_KEY, "");
        if (text.Length > 0)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                m_nextId = Math.Max(doc.RootElement.GetProperty("nextId").GetInt64(), 1);
                foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
                {
                    long id = e.GetProperty("insert_id").GetInt64();
                    if (id > written) m_queue.Add((id, e.GetRawText()));
                }
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                Log.Error($"Amplitude: the stored upload queue is unreadable ({ex.Message}); starting with an empty one.");
                // Drops the events read before the bad one as well, so a damaged store is never
                // half restored.
                m_queue.Clear();
            }
        }
        // Also covers a missing or unreadable store: with 7 as the highest id in the file,
        // numbering resumes at 8. A lower id would be taken for already written at the next load.
        m_nextId = Math.Max(m_nextId, written + 1);
    }

    long LastWrittenId()
    {
        // Takes the highest id over the whole file, or 0 if there is none. Configuration lines
        // carry no insert_id and are passed over, as are lines that do not parse, such as one cut
        // off by a crash.
        long last = 0;
        foreach (var line in m_file.ReadLines())
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.TryGetProperty("insert_id", out var id) && id.TryGetInt64(out long n)) last = Math.Max(last, n);
            }
            catch (JsonException) { }
        }
        return last;
    }

    /// <summary>
    /// Writes the map as a JSON object under the given name; an empty map gives an empty object.
    /// </summary>
    static void WriteMap(Utf8JsonWriter w, string name, IEnumerable<KeyValuePair<string, object?>> map)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in map)
        {
            w.WritePropertyName(k);
            switch (v)
            {
                case null: w.WriteNullValue(); break;
                case string s: w.WriteStringValue(s); break;
                case bool b: w.WriteBooleanValue(b); break;
                case int i: w.WriteNumberValue(i); break;
                case long l: w.WriteNumberValue(l); break;
                // WriteNumberValue throws for NaN and infinity, so those fail the guard and fall
                // through to the IFormattable case, which writes them as text.
                case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                // Also takes types without a case of their own, such as decimal and DateTime. The
                // invariant culture keeps 1.5m as "1.5" on every machine.
                case IFormattable x: w.WriteStringValue(x.ToString(null, CultureInfo.InvariantCulture)); break;
                default: w.WriteStringValue(v.ToString()); break;
            }
        }
        w.WriteEndObject();
    }
}
