using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Ovlan.Analytics;

/// <summary>
/// The stored form of the module's records: fields only (public ones, and others marked with JsonInclude),
/// base class first, in declaration order, without white space; enumerations as integers. Properties and
/// fields marked JsonIgnore are not stored. Missing members keep the record's defaults.
/// </summary>
public static class AnalyticsJson
{
    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Stored text is never embedded in a page; keep it readable ('<' and accents as they are).
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } },
    };

    public static JsonSerializerOptions Options => s_options;

    public static string Serialize(object record) => JsonSerializer.Serialize(record, record.GetType(), s_options);

    /// <summary>The record read from <paramref name="json"/>, or null when the text does not read as one.</summary>
    public static T? TryDeserialize<T>(string json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, s_options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var kept = new List<(JsonPropertyInfo Property, int Depth, int Token)>();
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is not FieldInfo field) continue;
            kept.Add((property, Depth(field.DeclaringType!), field.MetadataToken));
        }
        kept.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));
        info.Properties.Clear();
        for (int i = 0; i < kept.Count; i++)
        {
            kept[i].Property.Order = i;
            info.Properties.Add(kept[i].Property);
        }
    }

    static int Depth(Type type)
    {
        int depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}
