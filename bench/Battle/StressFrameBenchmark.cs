using BenchmarkDotNet.Attributes;
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Bench.Battle;

/// <summary>
/// One frame of the app's own stress run (`--headless --stress N`): the game's start-up and battle scene with the
/// stress top-up keeping N live units of both sides fighting, so units die, sink and are replaced all along.
/// Fixed 1/60 s frames as in the headless app; measured after 900 frames, once the crowd is full.
/// </summary>
[MemoryDiagnoser]
public class StressFrameBenchmark
{
    EngineRuntime m_runtime = null!;
    string m_dataDirectory = "";

    [Params(500)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_dataDirectory = Directory.CreateTempSubdirectory("spherefront-bench").FullName;
        m_runtime = new EngineRuntime(new NullBackend(), new EngineOptions
        {
            DataDirectory = m_dataDirectory,
            FixedFrameTime = 1.0 / 60.0,
            ConsoleLog = false,
            MinimumLogLevel = LogLevel.Error,
        });
        m_runtime.SetService(new LaunchOptions { Stress = Units, Headless = true });
        ContentCatalog.RegisterAll(m_runtime.Scenes.Catalog);
        if (!GameStartup.Run(m_runtime, null, out var error))
        {
            throw new InvalidOperationException(error);
        }
        m_runtime.RunFrames(900);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_runtime.Shutdown();
        m_runtime.Dispose();
        Directory.Delete(m_dataDirectory, recursive: true);
    }

    [Benchmark]
    public void Frame() => m_runtime.RunFrame();
}
