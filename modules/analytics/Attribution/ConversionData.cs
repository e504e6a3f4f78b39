using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ovlan.Analytics;

/// <summary>
/// The install attribution AppsFlyer reported, kept for the life of the installation. Until it has data or
/// has timed out, events wait in the pending queue; afterwards its pairs join every Amplitude event.
/// </summary>
[Serializable]
[JsonConverter(typeof(ConversionDataJsonConverter))]
public sealed class ConversionData : AUserData
{
    public const string PLAYER_PREFS_KEY = "Analytics_Conversion_Data";
    public const string INVALID_JSON_KEY = "media_source";
    public const string INVALID_JSON_VALUE = "invalid_json_format";

    internal bool m_hasTimedOut;
    internal bool m_hasConversionData;
    internal List<string> m_cachedConversionDataKeys = new();
    internal List<string> m_cachedConversionDataValues = new();

    public bool HasReceivedData => m_hasConversionData;

    /// <summary>Events may flow: the data arrived or the wait for it ended.</summary>
    public bool CanTrack => m_hasConversionData || m_hasTimedOut;

    public override void InitializeUserData() { }

    public override bool IsValid()
    {
        if (m_cachedConversionDataKeys.Count == m_cachedConversionDataValues.Count) return true;
        AnalyticsDebug.LogError("Conversion Keys count doesn't match Conversion Values count");
        return false;
    }

    public override void Populate(ref Dictionary<string, object?> data)
    {
        for (int i = 0; i < m_cachedConversionDataKeys.Count; i++)
        {
            var value = m_cachedConversionDataValues[i];
            data.Add(m_cachedConversionDataKeys[i], value == AnalyticsModule.STRING_NULL_VALUE ? null : value);
        }
    }

    public void DoTimeout()
    {
        if (m_hasConversionData)
        {
            AnalyticsDebug.LogError("Trying to timeout conversion data but data was present!");
            return;
        }
        m_hasTimedOut = true;
        Save();
    }

    public void SetConversionData(string? data)
    {
        if (string.IsNullOrWhiteSpace(data))
        {
            AnalyticsDebug.LogWarning("Empty conversionData");
            m_cachedConversionDataKeys = new List<string>();
            m_cachedConversionDataValues = new List<string>();
            return;
        }

        var pairs = ReadObject(data);
        m_hasConversionData = pairs.Count > 0;
        m_cachedConversionDataKeys = new List<string>(pairs.Count);
        m_cachedConversionDataValues = new List<string>(pairs.Count);
        foreach (var (key, value) in pairs)
        {
            m_cachedConversionDataKeys.Add(key);
            m_cachedConversionDataValues.Add(value);
        }
        Save();
    }

    /// <summary>
    /// The members of a JSON object as key and value text, in the text's order. One lenient reader stands for
    /// both services' readers: comments and trailing commas are accepted, a repeated key keeps its last value.
    /// Anything that is not an object gives the single pair "media_source" = "invalid_json_format".
    /// </summary>
    static List<(string Key, string Value)> ReadObject(string data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("The conversion data is a JSON " + doc.RootElement.ValueKind + ", not an object.");
            var pairs = new List<(string Key, string Value)>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var text = ValueText(member.Value);
                if (index.TryGetValue(member.Name, out int at)) pairs[at] = (member.Name, text);
                else
                {
                    index[member.Name] = pairs.Count;
                    pairs.Add((member.Name, text));
                }
            }
            return pairs;
        }
        catch (JsonException ex)
        {
            AnalyticsDebug.LogException(ex);
            AnalyticsDebug.LogError("SetConversionData failed with the conversion-data JSON reader. JSON:\n" + data);
            return new List<(string, string)> { (INVALID_JSON_KEY, INVALID_JSON_VALUE) };
        }
    }

    static string ValueText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null => AnalyticsModule.STRING_NULL_VALUE,
        JsonValueKind.Number => value.TryGetInt64(out long l)
            ? l.ToString(CultureInfo.InvariantCulture)
            : value.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        // Nested arrays and objects stay one text: their JSON as received.
        _ => value.GetRawText(),
    };
}
