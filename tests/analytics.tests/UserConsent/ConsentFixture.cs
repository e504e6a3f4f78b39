using Ovlan.Analytics;
using Ovlan.UserConsent;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Ovlan.Analytics.Tests.UserConsent;

/// <summary>
/// A headless runtime with captured log, a resources folder holding (or lacking) the consent settings and a
/// recorder of every tracked event, in order with the areas' open and close notices.
/// </summary>
internal sealed class ConsentFixture : IDisposable
{
    public const string DEFAULT_SETTINGS = """{"m_canvas":"UserConsentCanvas","m_legalTermsPopup":"LegalTermsPopup","m_personalizedAdsPopup":"PersonalizedAdsPopup"}""";

    readonly string m_resources;
    public readonly EngineRuntime Runtime;
    public readonly NullBackend Backend;
    /// <summary>What happened, in order: "event NAME", "open NAME", "close NAME".</summary>
    public readonly List<string> Happenings = new();
    public readonly List<(string Name, Dictionary<string, object?>? Data, ETrackingEndpoint EndPoint, bool AdsAnswer)> Events = new();

    public ConsentFixture(string? settingsJson = DEFAULT_SETTINGS, EngineOptions? options = null)
    {
        Reset();
        m_resources = Path.Combine(Path.GetTempPath(), "consent-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(m_resources, UserConsentSettings.PATH_IN_RESOURCES));
        if (settingsJson != null)
            File.WriteAllText(Path.Combine(m_resources, UserConsentSettings.PATH_IN_RESOURCES, "Settings.json"), settingsJson);
        Runtime = EngineRuntime.CreateHeadless(out Backend, (options ?? new EngineOptions()) with { ConsoleLog = false, CaptureLog = true });
        Runtime.MakeCurrent();
        Resources.AddRoot(m_resources);
        AScriptableTracker.onEventTracked += Record;
    }

    public CaptureLogSink Log => Runtime.Logger.FindSink<CaptureLogSink>()!;

    /// <summary>The consent module's own lines, without the prefix's colour tags.</summary>
    public List<string> ConsentLog() => Log.Entries.Select(e => e.PlainMessage)
        .Where(m => m.StartsWith("[User Consent] ", StringComparison.Ordinal)).Select(m => m["[User Consent] ".Length..]).ToList();

    public void Watch(AConsentArea area)
    {
        area.onOpen += () => Happenings.Add("open " + area.logName);
        area.onClose += () => Happenings.Add("close " + area.logName);
    }

    void Record(string name, Dictionary<string, object?>? data, ETrackingEndpoint endPoint)
    {
        Happenings.Add("event " + name);
        // The answer as the event's user record would carry it at this moment.
        Events.Add((name, data == null ? null : new Dictionary<string, object?>(data), endPoint, UserConsentModule.personalizedAds.consent));
    }

    /// <summary>Starts a showing inside the main thread's context, as a button handler or Update would.</summary>
    public Task Show(AConsentArea area) => OnMainThread(Runtime, area.ShowPopupAsync);

    /// <summary>Starts <paramref name="start"/> with the runtime's main thread as the context its awaits resume on.</summary>
    public static T OnMainThread<T>(EngineRuntime runtime, Func<T> start)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(runtime.MainThread);
        try { return start(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    public SceneObject? Canvas => Runtime.Find(AConsentArea.CANVAS_NAME);

    public T Popup<T>() where T : AUserConsentPopup =>
        Runtime.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " is shown");

    public void Frames(int n) => Runtime.RunFrames(n);

    static void Reset()
    {
        UserConsentModule.ResetForTests();
        TrackerAssets.Reset();
        IDFA.ResetForTests();
        IosDevice.ResetForTests();
    }

    public void Dispose()
    {
        AScriptableTracker.onEventTracked -= Record;
        Reset();
        Runtime.Shutdown();
        try { Directory.Delete(m_resources, true); } catch (IOException) { }
    }
}
