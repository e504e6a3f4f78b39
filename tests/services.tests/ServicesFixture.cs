/*
 * Gives each test a headless engine with its own folders and a clock that moves only when the test
 * says so. The constructor writes the settings file, starts the runtime, makes it current and
 * registers the resources folder. A test then calls After to pass time and Lines or Calls to read
 * what a client logged. Dispose ends the runtime and normally removes the folders.
 */
using System.Text.Json;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Services.Tests;

/// <summary>A headless runtime whose real clock the test moves, a data folder and a resources folder of its own.</summary>
internal sealed class ServicesFixture : IDisposable
{
    readonly string m_root;
    public readonly EngineRuntime Runtime;
    public readonly NullBackend Backend;
    public readonly string AnalyticsFolder;
    public readonly string Resources;

    public ServicesFixture(string? localServicesJson = null, string? root = null)
    {
        m_root = root ?? Path.Combine(Path.GetTempPath(), "services-tests-" + Guid.NewGuid().ToString("N"));
        AnalyticsFolder = Path.Combine(m_root, "data", LocalServices.FOLDER);
        Resources = Path.Combine(m_root, "resources");
        Directory.CreateDirectory(Path.Combine(Resources, "Analytics"));
        if (localServicesJson != null) File.WriteAllText(Path.Combine(Resources, "Analytics", "LocalServices.json"), localServicesJson);
        Runtime = EngineRuntime.CreateHeadless(out Backend, new EngineOptions
        {
            ConsoleLog = false,
            CaptureLog = true,
            DataDirectory = Path.Combine(m_root, "data"),
        });
        Runtime.MakeCurrent();
        // The full name is needed because the field Resources hides the engine class of that name
        // here.
        Spherefront.Engine.Resources.AddRoot(Resources);
        // With a step of 0 a frame adds no time of its own, so After(2.9) followed by After(0.2)
        // comes to 3.1 seconds.
        Backend.ClockStep = 0;
        // The engine's real clock starts at the first frame.
        Runtime.RunFrame();
    }

    public string Root => m_root;
    /// <summary>
    /// The sink exists because CaptureLog is set in the constructor's options.
    /// </summary>
    public CaptureLogSink Log => Runtime.Logger.FindSink<CaptureLogSink>()!;

    /// <summary>Moves real time by <paramref name="seconds"/> and runs a frame.</summary>
    public void After(double seconds)
    {
        Backend.AdvanceClock(seconds);
        Runtime.RunFrame();
    }

    /// <summary>The file's lines as JSON objects.</summary>
    public List<JsonElement> Lines(string fileName)
    {
        var path = Path.Combine(AnalyticsFolder, fileName);
        // A client that has logged nothing may have no file yet; that counts as no lines, so tests
        // can compare with an empty list.
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public List<string> Calls(string fileName) => Lines(fileName).Select(l => l.GetProperty("call").GetString()!).ToList();

    public void Dispose() => Dispose(deleteFiles: true);

    public void Dispose(bool deleteFiles)
    {
        // The runtime stops before its folder is deleted. A folder that cannot be removed because
        // of an IOException is left behind and does not fail the test.
        Runtime.Shutdown();
        if (deleteFiles)
            try { Directory.Delete(m_root, true); } catch (IOException) { }
    }
}
