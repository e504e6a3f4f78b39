using System.Text.Json;
using Spherefront.Engine;

namespace Spherefront.Services;

/// <summary>
/// How the local service clients behave, read from the data asset "Analytics/LocalServices" beside the
/// analytics settings; missing members keep these defaults, a malformed asset is reported and the defaults used.
/// </summary>
public sealed class LocalServicesSettings
{
    public const string RESOURCE_PATH = "Analytics/LocalServices";

    /// <summary>Queued Amplitude events that make an upload at once.</summary>
    public int amplitudeBatchSize { get; set; } = 30;
    /// <summary>Seconds of real time between uploads of whatever is queued.</summary>
    public double amplitudeUploadIntervalSeconds { get; set; } = 30;
    /// <summary>Most events the Amplitude queue keeps; beyond it the oldest is dropped (and said so in the log).</summary>
    public int amplitudeMaxQueuedEvents { get; set; } = 1000;

    static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Skip,
    };

    public static LocalServicesSettings Load()
    {
        if (!Resources.TryLoadText(RESOURCE_PATH, out var text, out var file, out var error))
        {
            Log.Info($"{error} The local analytics services use their defaults.");
            return new LocalServicesSettings();
        }
        try
        {
            return JsonSerializer.Deserialize<LocalServicesSettings>(text, s_options)?.Checked() ?? new LocalServicesSettings();
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            Log.Error($"The local services settings \"{RESOURCE_PATH}\" ({file}) are malformed: {ex.Message}; using the defaults.");
            return new LocalServicesSettings();
        }
    }

    LocalServicesSettings Checked()
    {
        if (amplitudeBatchSize < 1) throw new ArgumentException("amplitudeBatchSize must be at least 1");
        if (!(amplitudeUploadIntervalSeconds > 0)) throw new ArgumentException("amplitudeUploadIntervalSeconds must be above 0");
        if (amplitudeMaxQueuedEvents < 1) throw new ArgumentException("amplitudeMaxQueuedEvents must be at least 1");
        return this;
    }
}
