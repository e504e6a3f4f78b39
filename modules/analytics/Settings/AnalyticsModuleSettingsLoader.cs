using System.Text.Json;

namespace Ovlan.Analytics;

/// <summary>
/// Reads the settings asset: a JSON object whose members are the settings' fields (missing ones keep their
/// defaults) and "trackers", a list of tracker asset names.
/// </summary>
public static class AnalyticsModuleSettingsLoader
{
    static readonly JsonSerializerOptions s_options = new(AnalyticsJson.Options)
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static AnalyticsModuleSettings Read(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The settings are not a JSON object.");
        var settings = new AnalyticsModuleSettings();
        var names = new List<string>();
        var scalars = new Dictionary<string, JsonElement>();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            if (member.Name == "trackers") names = StoredJson.Texts(member.Value);
            else scalars[member.Name] = member.Value;
        }
        // The scalar members go through the serializer so a wrong type or an unknown name is an error.
        var scalarJson = JsonSerializer.Serialize(scalars);
        settings = JsonSerializer.Deserialize<AnalyticsModuleSettings>(scalarJson, s_options) ?? settings;
        foreach (var name in names) settings.trackers.Add(TrackerAssets.Get(name));
        return settings;
    }
}
