using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Spherefront.Services;

/// <summary>
/// A local AppsFlyer: every call goes to analytics/appsflyer.ndjson; a start reports the install's conversion
/// data to the receiver, on the main thread, a set time later (organic install data unless configured
/// otherwise), or reports a failure, or never answers, as the settings say. Main thread only.
/// </summary>
public sealed class LocalAppsFlyerClient : IAppsFlyerClient
{
    public const string FILE_NAME = "appsflyer.ndjson";
    public const string ANSWER_SUCCESS = "success";
    public const string ANSWER_FAILURE = "failure";
    public const string ANSWER_NEVER = "never";
    public const string INSTALL_ID_KEY = "AppsFlyer_Install_Id";
    public const string INSTALL_TIME_KEY = "AppsFlyer_Install_Time";
    public const string LAUNCH_REPORTED_KEY = "AppsFlyer_First_Launch_Reported";
    public const string FAILURE_MESSAGE = "The local AppsFlyer is set to fail (appsFlyerAnswer = \"failure\")";

    readonly EngineRuntime m_runtime;
    readonly LocalServicesSettings m_settings;
    readonly ServiceCallFile m_file;
    IAppsFlyerConversionData? m_receiver;
    bool m_reportPending;

    public LocalAppsFlyerClient(EngineRuntime runtime, string analyticsDirectory, LocalServicesSettings settings)
    {
        m_runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        m_settings = settings ?? throw new ArgumentNullException(nameof(settings));
        m_file = new ServiceCallFile(Path.Combine(analyticsDirectory, FILE_NAME));
    }

    public string FilePath => m_file.Path;

    public void SetIsDebug(bool enabled) => m_file.Write("setIsDebug", w => w.WriteBoolean("enabled", enabled));

    /// <summary>The developer key is a credential: the file keeps only a fingerprint of it, enough to tell two keys apart.</summary>
    public void InitSDK(string devKey, string appId, IAppsFlyerConversionData receiver)
    {
        m_receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));
        m_file.Write("initSDK", w =>
        {
            w.WriteString("devKeySha256", Fingerprint(devKey));
            w.WriteString("appId", appId ?? "");
        });
    }

    /// <summary>Starts the client; every start makes it report again, one report pending at a time.</summary>
    public void StartSDK()
    {
        m_file.Write("startSDK", w => w.WriteString("answer", m_settings.AppsFlyerAnswer));
        if (m_receiver == null)
        {
            Log.Warning("AppsFlyer: started before initSDK; there is no receiver to report conversion data to.");
            return;
        }
        InstallTime();
        if (m_reportPending || m_settings.AppsFlyerAnswer == ANSWER_NEVER) return;
        m_reportPending = true;
        // Counted from this call, not from the frame that first runs the routine.
        m_runtime.Routines.Start(ReportLater(m_receiver, m_runtime.Clock.RealTimeSinceStartupAsDouble + m_settings.AppsFlyerReportDelaySeconds));
    }

    /// <summary>This install's id: made at the first request in the AppsFlyer form (Unix milliseconds, a dash, 19 digits) and kept.</summary>
    public string GetAppsFlyerId()
    {
        var prefs = m_runtime.Preferences;
        var id = prefs.GetString(INSTALL_ID_KEY, "");
        if (id.Length == 0)
        {
            var digits = new StringBuilder(19);
            for (int i = 0; i < 19; i++) digits.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
            id = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "-" + digits;
            prefs.SetString(INSTALL_ID_KEY, id);
        }
        m_file.Write("getAppsFlyerId", w => w.WriteString("appsFlyerId", id));
        return id;
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        m_file.Write("sendEvent", w =>
        {
            w.WriteString("eventName", eventName);
            w.WriteStartObject("eventValues");
            foreach (var (k, v) in eventValues) w.WriteString(k, v);
            w.WriteEndObject();
        });

    IEnumerator ReportLater(IAppsFlyerConversionData receiver, double reportAt)
    {
        while (m_runtime.Clock.RealTimeSinceStartupAsDouble < reportAt) yield return null;
        m_reportPending = false;
        if (m_settings.AppsFlyerAnswer == ANSWER_FAILURE)
        {
            m_file.Write("onConversionDataFail", w => w.WriteString("error", FAILURE_MESSAGE));
            receiver.onConversionDataFail(FAILURE_MESSAGE);
            yield break;
        }
        string data = m_settings.AppsFlyerConversionData ?? OrganicInstall();
        m_file.Write("onConversionDataSuccess", w => w.WriteString("conversionData", data));
        receiver.onConversionDataSuccess(data);
    }

    /// <summary>What AppsFlyer says of an install no campaign brought: organic, first launch only the first time it says so.</summary>
    string OrganicInstall()
    {
        var prefs = m_runtime.Preferences;
        bool firstLaunch = prefs.GetInt(LAUNCH_REPORTED_KEY, 0) == 0;
        prefs.SetInt(LAUNCH_REPORTED_KEY, 1);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("af_status", "Organic");
            w.WriteString("af_message", "organic install");
            w.WriteBoolean("is_first_launch", firstLaunch);
            w.WriteString("install_time", InstallTime());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The time of the first start of this install, "yyyy-MM-dd HH:mm:ss.fff" in UTC as AppsFlyer writes it.</summary>
    string InstallTime()
    {
        var prefs = m_runtime.Preferences;
        var time = prefs.GetString(INSTALL_TIME_KEY, "");
        if (time.Length == 0)
        {
            time = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            prefs.SetString(INSTALL_TIME_KEY, time);
        }
        return time;
    }

    static string Fingerprint(string? secret) =>
        string.IsNullOrEmpty(secret) ? "" : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)), 0, 6).ToLowerInvariant();
}
