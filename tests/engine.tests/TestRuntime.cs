using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Tests;

/// <summary>A headless runtime with a null backend, fixed 1/60 s frames and captured log.</summary>
internal static class TestRuntime
{
    /// <param name="realClock">Take frame deltas from the backend's clock instead of fixed 1/60 s frames.</param>
    public static EngineRuntime Create(out NullBackend backend, EngineOptions? options = null, bool realClock = false)
    {
        var o = (options ?? new EngineOptions()) with { ConsoleLog = false, CaptureLog = true };
        if (realClock) return new EngineRuntime(backend = new NullBackend(), o with { FixedFrameTime = null });
        return EngineRuntime.CreateHeadless(out backend, o);
    }

    public static EngineRuntime Create(EngineOptions? options = null) => Create(out _, options);

    public static CaptureLogSink Captured(this EngineRuntime rt) => rt.Logger.FindSink<CaptureLogSink>()!;
}
