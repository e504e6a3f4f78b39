using Microsoft.Extensions.Time.Testing;
using Ovlan.Analytics;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Ovlan.Analytics.Tests;

/// <summary>
/// A headless runtime with captured log, a resources folder holding an analytics settings asset, fake
/// service clients and a UTC clock the test moves. Disposing resets the module's statics.
/// </summary>
internal sealed class ModuleFixture : IDisposable
{
    public const string DEFAULT_SETTINGS = """{"amplitudeApiKey":"k","facebookAppId":"f","trackers":["AnalyticsModuleTracker"]}""";

    readonly string m_resources;
    public readonly EngineRuntime Runtime;
    public readonly NullBackend Backend;
    public readonly FakeAmplitude Amplitude = new();
    public readonly FakeAppsFlyer AppsFlyer = new();
    public readonly FakeFirebase Firebase = new();
    public readonly FakeFacebook Facebook = new();
    /// <summary>The module's wall clock; it moves only when a test sets <see cref="Now"/>.</summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));

    public DateTime Now
    {
        get => Clock.GetUtcNow().UtcDateTime;
        // AdjustTime, as some tests go back to a date of their own.
        set => Clock.AdjustTime(new DateTimeOffset(DateTime.SpecifyKind(value, DateTimeKind.Utc)));
    }

    public ModuleFixture(string? settingsJson = DEFAULT_SETTINGS, string? dataDirectory = null, PreferenceSeed? seed = null)
    {
        // Trackers registered for this test's settings survive; everything else of the module starts afresh.
        AnalyticsModule.ResetModuleState(keepTrackerAssets: true);
        m_resources = Path.Combine(Path.GetTempPath(), "analytics-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(m_resources, "Analytics"));
        if (settingsJson != null) File.WriteAllText(Path.Combine(m_resources, "Analytics", "Settings.json"), settingsJson);
        Runtime = EngineRuntime.CreateHeadless(out Backend, new EngineOptions
        {
            ConsoleLog = false,
            CaptureLog = true,
            DataDirectory = dataDirectory,
            ProductName = "TestGame",
            Version = "1.2.3",
        });
        Runtime.MakeCurrent();
        Resources.AddRoot(m_resources);
        seed?.Invoke(Runtime.Preferences);
        AnalyticsClock.s_time = Clock;
        AnalyticsModule.UseServices(new AnalyticsServices(Amplitude, AppsFlyer, Firebase, Facebook));
    }

    public delegate void PreferenceSeed(PreferenceStore preferences);

    /// <summary>Attribution already timed out in an earlier run: events go straight to the services.</summary>
    public static readonly PreferenceSeed TimedOut = p => p.SetString(ConversionData.PLAYER_PREFS_KEY,
        """{"playerPrefsKey":"Analytics_Conversion_Data","m_hasTimedOut":true,"m_hasConversionData":false,"m_cachedConversionDataKeys":[],"m_cachedConversionDataValues":[]}""");

    /// <summary>A settings asset listing the session tracker and <paramref name="extra"/> trackers registered under their names.</summary>
    public static string SettingsWith(params AScriptableTracker[] extra)
    {
        foreach (var t in extra) TrackerAssets.Register(t);
        var names = new[] { "\"AnalyticsModuleTracker\"" }.Concat(extra.Select(t => "\"" + t.name + "\""));
        return "{\"amplitudeApiKey\":\"k\",\"trackers\":[" + string.Join(",", names) + "]}";
    }

    public AnalyticsModule Module => AnalyticsModule.Instance!;
    public AnalyticsModuleTracker Session => Module.AnalyticsTracker!;
    public AnalyticsUserData Record => Session.Record;
    public CaptureLogSink Log => Runtime.Logger.FindSink<CaptureLogSink>()!;

    /// <summary>Starts the module; with the fakes nothing waits, so it has finished when this returns.</summary>
    public AnalyticsModule Start()
    {
        var task = AnalyticsModule.Initialize(null);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "start-up did not finish");
        Assert.True(AnalyticsModule.isInitialized, string.Join("\n", Log.Entries.Select(e => e.PlainMessage)));
        return Module;
    }

    /// <summary>Runs start-up to its end; false when it did not initialise the module.</summary>
    public bool TryStart()
    {
        Assert.True(AnalyticsModule.Initialize(null).Wait(TimeSpan.FromSeconds(10)), "start-up did not finish");
        return AnalyticsModule.isInitialized;
    }

    /// <summary>Reports attribution data as AppsFlyer would.</summary>
    public void Attribute(string json = """{"media_source":"organic"}""") => AppsFlyer.Receiver!.onConversionDataSuccess(json);

    public void Frames(int n) => Runtime.RunFrames(n);

    public string Stored(string key) => Runtime.Preferences.GetString(key, "");

    public int PendingStored() =>
        System.Text.Json.JsonDocument.Parse(Stored(TrackEventCacheDataQueue.PLAYER_PREFS_KEY)).RootElement.GetProperty("m_data").GetArrayLength();

    public void Dispose()
    {
        Runtime.Shutdown();
        AnalyticsModule.ResetModuleState(keepTrackerAssets: false);
        try { Directory.Delete(m_resources, true); } catch (IOException) { }
    }
}

/// <summary>A tracker of the tests' own that raises events on request.</summary>
internal sealed class TestTracker : NoUserDataScriptableTracker
{
    public readonly List<string> Seen = new();
    public int Order { get; set; }
    public override int executionOrder => Order;
    public void Track(string name, Dictionary<string, object?>? data, ETrackingEndpoint endPoint = ETrackingEndpoint.AMPLITUDE) => TrackEvent(name, data, endPoint);
    public override void OnBeforeTrackEvent(string eventName) => Seen.Add("before " + eventName);
    public Action<bool>? OnPause;
    public override void OnApplicationPause(bool paused)
    {
        Seen.Add("pause " + paused);
        OnPause?.Invoke(paused);
    }
}
