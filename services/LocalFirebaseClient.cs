using Ovlan.Analytics;

namespace Spherefront.Services;

/// <summary>
/// A local Firebase Analytics: calls go to analytics/firebase.ndjson; the dependency check answers the
/// configured status from a worker thread after a set time, as the real check does.
/// </summary>
public sealed class LocalFirebaseClient : IFirebaseClient
{
    public const string FILE_NAME = "firebase.ndjson";

    readonly LocalServicesSettings m_settings;
    readonly ServiceCallFile m_file;

    public LocalFirebaseClient(string analyticsDirectory, LocalServicesSettings settings)
    {
        m_settings = settings ?? throw new ArgumentNullException(nameof(settings));
        m_file = new ServiceCallFile(Path.Combine(analyticsDirectory, FILE_NAME));
    }

    public string FilePath => m_file.Path;

    public Task<EFirebaseDependencyStatus> CheckAndFixDependenciesAsync()
    {
        m_file.Write("checkAndFixDependencies");
        var status = Enum.Parse<EFirebaseDependencyStatus>(m_settings.FirebaseDependencyStatus);
        var delay = TimeSpan.FromSeconds(m_settings.FirebaseCheckDelaySeconds);
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            m_file.Write("dependencyStatus", w => w.WriteString("status", status.ToString()));
            return status;
        });
    }

    public void LogEvent(string name, FirebaseParameter[] parameters) =>
        m_file.Write("logEvent", w =>
        {
            w.WriteString("name", name);
            // An array, not a map: two event keys may turn into the same parameter name.
            w.WriteStartArray("parameters");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                if (p.IsNumber) w.WriteNumber("double", p.NumberValue);
                else w.WriteString("string", p.StringValue);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
}
