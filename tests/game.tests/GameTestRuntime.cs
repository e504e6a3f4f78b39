using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Game.Tests;

/// <summary>A headless runtime with fixed 1/60 s frames and a captured log, current on this thread.</summary>
internal static class GameTestRuntime
{
    public static EngineRuntime Create(double frameTime = 1.0 / 60.0)
    {
        var runtime = new EngineRuntime(new NullBackend(), new EngineOptions { ConsoleLog = false, CaptureLog = true, FixedFrameTime = frameTime });
        runtime.MakeCurrent();
        return runtime;
    }

    public static IEnumerable<string> Messages(LogLevel level) =>
        Log.Captured.Where(e => e.Level == level).Select(e => e.PlainMessage);
}
