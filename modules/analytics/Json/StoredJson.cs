/*
 * Finds members in stored JSON and converts them strictly, for readers that walk a JsonElement by
 * hand. A reader calls TryGet first and passes the element to the method for the expected type,
 * which throws JsonException on a mismatch, so callers can treat bad data as one kind of failure.
 */
using System.Text.Json;

namespace Ovlan.Analytics;

/// <summary>Reading and writing the members of the module's stored records by hand (former names, strict types).</summary>
internal static class StoredJson
{
    /// <summary>The member under its current name, else under its former one.</summary>
    public static bool TryGet(JsonElement obj, string name, string? formerName, out JsonElement value) =>
        obj.TryGetProperty(name, out value) || (formerName != null && obj.TryGetProperty(formerName, out value));

    /// <summary>
    /// Null reads as an empty text, but a number such as 5 throws instead of becoming "5".
    /// </summary>
    public static string Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.Null => "",
        _ => throw new JsonException($"Expected a text, found {e.ValueKind}."),
    };

    /// <summary>
    /// Unlike Text, this rejects null.
    /// </summary>
    public static bool Flag(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonException($"Expected true or false, found {e.ValueKind}."),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 itself throws InvalidOperationException on a
    /// non-number. It returns false for 1.5 or 2147483648, which then throw here.
    /// </summary>
    public static int Integer(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw new JsonException($"Expected an integer, found {e.GetRawText()}.");

    public static List<string> Texts(JsonElement e)
    {
        var list = new List<string>();
        FillTexts(e, list);
        return list;
    }

    public static void FillTexts(JsonElement e, List<string> list)
    {
        // Clearing first makes the call replace the contents, even for null. If an item fails, the
        // earlier ones stay: ["a", 1] leaves "a" and throws.
        list.Clear();
        if (e.ValueKind == JsonValueKind.Null) return;
        if (e.ValueKind != JsonValueKind.Array) throw new JsonException($"Expected a list of texts, found {e.ValueKind}.");
        foreach (var item in e.EnumerateArray()) list.Add(Text(item));
    }

    /// <summary>
    /// Writes a named member, so the writer must be inside an open object.
    /// </summary>
    public static void WriteTexts(Utf8JsonWriter writer, string name, List<string> texts)
    {
        writer.WriteStartArray(name);
        foreach (var t in texts) writer.WriteStringValue(t);
        writer.WriteEndArray();
    }
}
