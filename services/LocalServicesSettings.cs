using System.Text.Json;
using Ovlan.Analytics;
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
    public int AmplitudeBatchSize { get; set; } = 30;
    /// <summary>Seconds of real time between uploads of whatever is queued.</summary>
    public double AmplitudeUploadIntervalSeconds { get; set; } = 30;
    /// <summary>Most events the Amplitude queue keeps; beyond it the oldest is dropped (and said so in the log).</summary>
    public int AmplitudeMaxQueuedEvents { get; set; } = 1000;
    /// <summary>Seconds of real time from AppsFlyer's start to its conversion-data report.</summary>
    public double AppsFlyerReportDelaySeconds { get; set; } = 3;
    /// <summary>What AppsFlyer reports: "success" (the conversion data), "failure" (an error) or "never" (silence, to see the module's timeout).</summary>
    public string AppsFlyerAnswer { get; set; } = LocalAppsFlyerClient.ANSWER_SUCCESS;
    /// <summary>The conversion data AppsFlyer reports as it stands (any text, to try unreadable data too); null reports an organic install.</summary>
    public string? AppsFlyerConversionData { get; set; }
    /// <summary>The Firebase dependency check's answer, a status name ("Available", "UnavailableMissing", ...).</summary>
    public string FirebaseDependencyStatus { get; set; } = nameof(EFirebaseDependencyStatus.Available);
    /// <summary>Seconds the Firebase dependency check takes on its worker thread.</summary>
    public double FirebaseCheckDelaySeconds { get; set; } = 0.5;

    static readonly JsonSerializerOptions s_options = new()
    {
        // The file's keys are the camelCase forms of the property names.
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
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
        if (AmplitudeBatchSize < 1) throw new ArgumentException("amplitudeBatchSize must be at least 1");
        if (!(AmplitudeUploadIntervalSeconds > 0)) throw new ArgumentException("amplitudeUploadIntervalSeconds must be above 0");
        if (AmplitudeMaxQueuedEvents < 1) throw new ArgumentException("amplitudeMaxQueuedEvents must be at least 1");
        if (!(AppsFlyerReportDelaySeconds >= 0)) throw new ArgumentException("appsFlyerReportDelaySeconds must be 0 or more");
        if (AppsFlyerAnswer is not (LocalAppsFlyerClient.ANSWER_SUCCESS or LocalAppsFlyerClient.ANSWER_FAILURE or LocalAppsFlyerClient.ANSWER_NEVER))
            throw new ArgumentException($"appsFlyerAnswer must be \"success\", \"failure\" or \"never\", not \"{AppsFlyerAnswer}\"");
        if (!Enum.TryParse<EFirebaseDependencyStatus>(FirebaseDependencyStatus, ignoreCase: false, out _) || int.TryParse(FirebaseDependencyStatus, out _))
            throw new ArgumentException($"firebaseDependencyStatus must be one of {string.Join(", ", Enum.GetNames<EFirebaseDependencyStatus>())}, not \"{FirebaseDependencyStatus}\"");
        if (!(FirebaseCheckDelaySeconds >= 0)) throw new ArgumentException("firebaseCheckDelaySeconds must be 0 or more");
        return this;
    }
}
