using System.Text.Encodings.Web;
using System.Text.Json;

namespace Spherefront.Engine;

/// <summary>
/// The JSON form of the stored preferences: {"version": 1, "journal": id, "values": {key: text or integer}}.
/// "journal" names the journal that continues this file (absent in files of earlier versions).
/// A value of another kind is kept as its raw JSON (unused, written back unchanged) so one odd
/// value never costs the others.
/// </summary>
internal static class PreferenceDocument
{
    public const int VERSION = 1;
    static readonly byte[] s_utf8Bom = [0xEF, 0xBB, 0xBF];

    public sealed class Content
    {
        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);
        /// <summary>Keys whose values are neither text nor a 32-bit integer.</summary>
        public List<string> OddValues { get; } = new();
        public int Version { get; set; } = VERSION;
        public Guid? JournalId { get; set; }
    }

    /// <summary>Reads the file's bytes; null with <paramref name="problem"/> when the whole file is unusable.</summary>
    public static Content? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        // Editors on some systems start UTF-8 files with a byte-order mark; the JSON reader does not take one.
        if (bytes.StartsWith(s_utf8Bom)) bytes = bytes[s_utf8Bom.Length..];
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException ex)
        {
            problem = $"not valid JSON: {ex.Message}";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the top level is not an object", out problem);
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return Fail("there is no \"values\" object", out problem);
            var content = new Content();
            if (root.TryGetProperty("version", out var version) && version.TryGetInt32(out int v)) content.Version = v;
            if (root.TryGetProperty("journal", out var journal) && journal.ValueKind == JsonValueKind.String && Guid.TryParse(journal.GetString(), out var id))
                content.JournalId = id;
            foreach (var p in values.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        content.Values[p.Name] = p.Value.GetString()!;
                        break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        content.Values[p.Name] = i;
                        break;
                    default:
                        content.Values[p.Name] = p.Value.Clone();
                        content.OddValues.Add(p.Name);
                        break;
                }
            }
            return content;
        }
    }

    static Content? Fail(string reason, out string problem)
    {
        problem = reason;
        return null;
    }

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, object>> values, Guid? journalId = null)
    {
        using var ms = new MemoryStream();
        // Values are often JSON themselves: the relaxed encoder writes their quotes as \" rather than \u0022,
        // which keeps a stored record's file about a third the size.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", VERSION);
            if (journalId is { } id) w.WriteString("journal", id.ToString("N"));
            w.WriteStartObject("values");
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case string s: w.WriteString(k, s); break;
                    case JsonElement raw:
                        w.WritePropertyName(k);
                        raw.WriteTo(w);
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
