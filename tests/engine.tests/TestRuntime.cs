using Spherefront.Engine.Platform;

namespace Spherefront.Engine.Tests;

/// <summary>A headless runtime with a null backend, fixed 1/60 s frames and captured log.</summary>
internal static class TestRuntime
{
    /// <param name="realClock">Take frame deltas from the backend's clock instead of fixed 1/60 s frames.</param>
    public static EngineRuntime Create(out NullBackend backend, EngineOptions? options = null, bool realClock = false)
    {
        backend = new NullBackend();
        var o = (options ?? new EngineOptions()) with { ConsoleLog = false, CaptureLog = true };
        if (realClock) o = o with { FixedFrameTime = null };
        else if (o.FixedFrameTime == null) o = o with { FixedFrameTime = 1.0 / 60.0 };
        return new EngineRuntime(backend, o);
    }

    public static EngineRuntime Create(EngineOptions? options = null) => Create(out _, options);

    public static CaptureLogSink Captured(this EngineRuntime rt) => rt.Logger.FindSink<CaptureLogSink>()!;
}
