using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Spherefront.Bench.Analytics;

/// <summary>
/// Tracking one event while 1,000 are pending: enqueue, write the stored queue and save the preferences
/// durably, against writing the same store file's bytes atomically by hand (temp file, fsync, rename, fsync of
/// the folder: what a save that rewrites the file must do). The queue is kept at 1,000 by dequeuing the
/// oldest after each operation; every event differs from the others, as a session's events do.
/// </summary>
[MemoryDiagnoser]
public class PendingEventStoreBenchmark
{
    public const int PENDING = 1000;

    string m_dir = "";
    EngineRuntime m_runtime = null!;
    TrackEventCacheDataQueue m_queue = null!;
    Dictionary<string, object?> m_eventData = null!;
    Dictionary<string, object?> m_userData = null!;
    byte[] m_fileBytes = [];
    string m_file = "";

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Directory.CreateTempSubdirectory("analytics-bench").FullName;
        m_runtime = EngineRuntime.CreateHeadless(out _, new EngineOptions { DataDirectory = m_dir, ConsoleLog = false });
        m_runtime.MakeCurrent();
        (m_eventData, m_userData) = TypicalEvent();
        m_queue = new TrackEventCacheDataQueue();
        for (int i = 0; i < PENDING; i++) EnqueueNext(m_queue, m_eventData, m_userData);
        m_queue.Save();
        m_file = Path.Combine(m_dir, EngineOptions.PREFERENCES_FILE);
        m_fileBytes = File.ReadAllBytes(m_file);
    }

    /// <summary>An event as the session tracker sends it: two event pairs and the user record's eighteen.</summary>
    internal static (Dictionary<string, object?>, Dictionary<string, object?>) TypicalEvent()
    {
        var eventData = new Dictionary<string, object?> { ["session_during_day"] = 2, ["time_since_last"] = 3600L };
        var userData = new Dictionary<string, object?>
        {
            ["app"] = "spherefront",
            ["uuid"] = "133c3dc91e2db23d51bfdb51e5b0dcc17eaf7705",
            ["appsflyer_id"] = "1735111111111-1234567",
            ["idfa_gaid"] = "00000000-0000-0000-0000-000000000000",
            ["cohort_day"] = "2026-12-25",
            ["cohort_day_number"] = 359,
            ["cohort_year_number"] = 2026,
            ["cohort_weekday"] = 5,
            ["cohort_week_number"] = 52,
            ["start_version"] = "1.0.0",
            ["device_type"] = "phone",
            ["app_version"] = "1.0.0",
            ["session"] = 12,
            ["days_after_install"] = 3,
            ["active_days_after_install"] = 2,
            ["time_spent_in_game"] = 4242,
            ["last_seen"] = 1766640000L,
            ["analytics_module_version"] = "2.6.1",
            ["ads_personalized"] = true,
            ["user_consent_module_version"] = "1.3.0",
        };
        return (eventData, userData);
    }

    [Benchmark(Baseline = true)]
    public void WriteSameBytesAtomically()
    {
        var temp = m_file + ".bench.tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(m_fileBytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, m_file, overwrite: true);
        FlushFolder(m_dir);
    }

    const int O_RDONLY = 0, O_DIRECTORY = 0x10000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    static void FlushFolder(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(dir, O_RDONLY | O_DIRECTORY);
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }

    [Benchmark]
    public void EnqueueSaveAndFlush()
    {
        EnqueueNext(m_queue, m_eventData, m_userData);
        m_queue.Save();
        m_queue.Dequeue();
    }

    static long s_eventNumber;

    /// <summary>Queues the typical event with a value of its own, so no two stored entries are alike.</summary>
    internal static void EnqueueNext(TrackEventCacheDataQueue queue, Dictionary<string, object?> eventData, Dictionary<string, object?> userData)
    {
        eventData["time_since_last"] = 3600L + s_eventNumber++;
        queue.Enqueue("LAUNCH_SESSION_STARTED", eventData, userData, ETrackingEndpoint.AMPLITUDE);
    }

    /// <summary>The share of the queue's own text: flattened entries written as JSON.</summary>
    [Benchmark]
    public int SerializeQueueOnly() => m_queue.ToJson().Length;

    /// <summary>The share of the preferences file: the whole store serialised, written, flushed and renamed.</summary>
    [Benchmark]
    public bool FlushPreferencesOnly() => Preferences.Save();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_runtime.Shutdown();
        Directory.Delete(m_dir, true);
    }
}
