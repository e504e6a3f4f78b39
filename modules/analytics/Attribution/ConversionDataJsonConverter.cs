/*
 * Converts an attribution record to and from one JSON object, member by member, with StoredJson
 * doing the name lookup and type checks. Reading starts from a new record and overwrites just the
 * members it finds, so an absent one keeps the record's default, while one of the wrong type
 * throws JsonException. Writing uses the current names alone, so data stored under former names
 * moves to the current ones when next written.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ovlan.Analytics;

/// <summary>
/// The stored form of <see cref="ConversionData"/>: playerPrefsKey, m_hasTimedOut, m_hasConversionData,
/// m_cachedConversionDataKeys, m_cachedConversionDataValues. Earlier builds wrote m_hasTimedout,
/// cachedConversionDataKeys and cachedConversionDataValues; those are read when the current name is absent.
/// </summary>
internal sealed class ConversionDataJsonConverter : JsonConverter<ConversionData>
{
    public override ConversionData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Consumes the whole value and leaves the reader on its last token, as the serializer
        // requires of a converter.
        using var doc = JsonDocument.ParseValue(ref reader);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The conversion data record is not an object.");
        var record = new ConversionData();
        if (StoredJson.TryGet(root, "playerPrefsKey", null, out var key)) record.playerPrefsKey = StoredJson.Text(key);
        // JSON names are case-sensitive, so the former spelling needs its own lookup. The current
        // name wins: m_hasTimedOut false beside m_hasTimedout true reads as false.
        if (StoredJson.TryGet(root, "m_hasTimedOut", "m_hasTimedout", out var timedOut)) record.m_hasTimedOut = StoredJson.Flag(timedOut);
        if (StoredJson.TryGet(root, "m_hasConversionData", null, out var has)) record.m_hasConversionData = StoredJson.Flag(has);
        // A stored null gives an empty list here.
        if (StoredJson.TryGet(root, "m_cachedConversionDataKeys", "cachedConversionDataKeys", out var keys)) record.m_cachedConversionDataKeys = StoredJson.Texts(keys);
        if (StoredJson.TryGet(root, "m_cachedConversionDataValues", "cachedConversionDataValues", out var values)) record.m_cachedConversionDataValues = StoredJson.Texts(values);
        return record;
    }

    public override void Write(Utf8JsonWriter writer, ConversionData value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteString("playerPrefsKey", value.playerPrefsKey);
        writer.WriteBoolean("m_hasTimedOut", value.m_hasTimedOut);
        writer.WriteBoolean("m_hasConversionData", value.m_hasConversionData);
        StoredJson.WriteTexts(writer, "m_cachedConversionDataKeys", value.m_cachedConversionDataKeys);
        StoredJson.WriteTexts(writer, "m_cachedConversionDataValues", value.m_cachedConversionDataValues);
        writer.WriteEndObject();
    }
}
